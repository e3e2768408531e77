/*
 * Checks how ScreenData turns a resolution and a pixel density into inches and centimetres, and
 * the exact text it logs. Both tests pass their own screen through a delegate, so no world or
 * scene is needed.
 */
using System.Numerics;
using Turnball.Engine.Core;
using Turnball.Engine.Logging;
using Turnball.Game.Input;

namespace Turnball.Game.Tests.Input;

[Collection("World")]
public sealed class ScreenDataTests
{
    [Theory]
    [InlineData(480f, 480f, 2f, 4f)]
    [InlineData(0f, 480f, 3f, 6f)]
    public void SizeInInchesFollowsTheKnownDensity(float deviceDensity, float screenDpi, float inchW, float inchH)
    {
        var screen = new ScreenInfo { Dpi = screenDpi };
        screen.Resize(960, 1920);
        var data = new ScreenData(() => screen, () => deviceDensity);

        // The argument turns logging on; it is off here because only the sizes matter.
        data.CalculateData(false);

        // At 480 dots per inch 960 pixels are 2 inches. A device density of 0 counts as 320 and
        // not as the screen's 480, so they become 960 / 320 = 3.
        Assert.Equal(new Vector2(inchW, inchH), data.ScreenSizeInch);
        Assert.Equal(inchW * 2.54f, data.ScreenSizeCm.X, 4);
        Assert.Equal(inchH * 2.54f, data.ScreenSizeCm.Y, 4);
    }

    [Fact]
    public void LoggedMetricsUseTheGameFormat()
    {
        var screen = new ScreenInfo { Dpi = 480f };
        screen.Resize(960, 1920);
        using var log = Log.Capture();

        // Without a density delegate the screen's own 480 is used.
        new ScreenData(() => screen, null).CalculateData(true);

        // The metrics are logged at error level, and both their order and their number format are
        // fixed.
        Assert.Equal(
            new[]
            {
                "Original Resolution - (960.00, 1920.00)", "Original DPI - 480", "DPI - 480", "Size Inches - (2.00, 4.00)",
                "Size Cm - (5.08, 10.16)", "Scaling Vector - (1.00, 1.00)", "Scaling - 1",
            },
            log.Messages(LogLevel.Error));
    }
}
