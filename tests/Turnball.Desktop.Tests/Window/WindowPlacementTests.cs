using Turnball.Desktop.Window;

namespace Turnball.Desktop.Tests.Window;

/// <summary>A remembered window made to fit the monitors there are at the next start.</summary>
public sealed class WindowPlacementTests
{
    private static readonly ScreenArea Primary = new(0, 0, 1920, 1080);
    private static readonly ScreenArea Right = new(1920, 0, 1280, 1024);

    [Theory]
    // x, y, w, h, position known -> x, y, w, h
    [InlineData(100, 50, 540, 960, true, 100, 50, 540, 960)]            // as it was
    [InlineData(2100, 10, 600, 900, true, 2100, 10, 600, 900)]          // on the second monitor
    [InlineData(3000, 300, 540, 960, true, 2660, 64, 540, 960)]         // hanging off the bottom right: moved in
    [InlineData(-300, -40, 540, 960, true, 0, 0, 540, 960)]             // off the top left
    [InlineData(50, 20, 1000, 2000, true, 50, 0, 1000, 1080)]           // taller than the monitor: as tall as it
    [InlineData(5000, 3000, 540, 960, true, 690, 60, 540, 960)]         // off every monitor: centred on the first
    [InlineData(0, 0, 540, 960, false, 690, 60, 540, 960)]              // no position known: centred
    [InlineData(10, 10, 40, 60, true, 10, 10, WindowPlacement.MinWidth, WindowPlacement.MinHeight)] // never below the smallest
    public void FitsTheWindowToTheMonitorItIsOnOrCentresIt(int x, int y, int w, int h, bool known, int ex, int ey, int ew, int eh)
    {
        var fitted = new WindowPlacement(x, y, w, h, known, FullScreen: true).FitTo([Primary, Right]);
        Assert.Equal(new WindowPlacement(ex, ey, ew, eh, true, true), fitted);
    }

    [Fact]
    public void TheMonitorMostOfTheWindowIsOnIsTheOneItIsFittedTo()
    {
        // Mostly on the right-hand monitor, which is shorter: fitted there.
        var fitted = new WindowPlacement(1800, 100, 700, 1060, true, false).FitTo([Primary, Right]);
        Assert.Equal(new WindowPlacement(1920, 0, 700, 1024, true, false), fitted);
    }

    [Fact]
    public void WithNoMonitorKnownOnlyTheSizeIsChecked()
    {
        var fitted = new WindowPlacement(-9000, 12, 20, 700, true, false).FitTo([]);
        Assert.Equal(new WindowPlacement(-9000, 12, WindowPlacement.MinWidth, 700, true, false), fitted);
    }
}
