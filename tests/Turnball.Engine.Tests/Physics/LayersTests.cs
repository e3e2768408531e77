/*
 * Checks that layer names turn into indexes and bit masks, and that StaticState.ResetAll drops the
 * names a game has set while the built-in layer keeps its own.
 */
using Turnball.Engine.Core;
using Turnball.Engine.Physics;

namespace Turnball.Engine.Tests.Physics;

[Collection("World")]
public sealed class LayersTests
{
    [Fact]
    public void NamedLayersMakeMasksAndAResetForgetsTheGamesNames()
    {
        Layers.SetName(8, "ball");
        Layers.SetName(9, "bots");

        Assert.Equal(8, Layers.NameToLayer("ball"));
        // "nobody" has no layer and so adds no bit: 256 + 512 = 768.
        Assert.Equal((1 << 8) | (1 << 9), Layers.GetMask("ball", "bots", "nobody"));
        Assert.Equal(0, Casts.DefaultMask & Layers.MaskOf(Layers.IgnoreCasts));

        StaticState.ResetAll();

        Assert.Equal(-1, Layers.NameToLayer("ball"));
        Assert.Equal("", Layers.LayerToName(9));
        Assert.Equal(Layers.IgnoreCasts, Layers.NameToLayer(Layers.LayerToName(Layers.IgnoreCasts)));
    }
}
