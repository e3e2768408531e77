/*
 * Checks turning a bit mask into a layer number, by the highest set bit or by the lowest one above
 * bit 0.
 */
using Turnball.Game.Util.Extensions;

namespace Turnball.Game.Tests.Util.Extensions;

public class LayerMaskExtensionTests
{
    [Theory]
    [InlineData(0, -1)]
    [InlineData(1, 0)]
    [InlineData(256, 8)]
    [InlineData((1 << 3) | (1 << 5), 5)]
    [InlineData(int.MinValue, -1)]
    public void HighestSetBitIsTheLayer(int mask, int layer)
    {
        Assert.Equal(layer, mask.LayerMaskToLyaer());
    }

    /// <summary>
    /// Mask 3 has bits 0 and 1 and gives 1.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, -1)]
    [InlineData(3, 1)]
    [InlineData((1 << 4) | (1 << 9), 4)]
    public void SingleLayerSkipsBitZero(int mask, int layer)
    {
        Assert.Equal(layer, mask.ToSingleLayer());
    }
}
