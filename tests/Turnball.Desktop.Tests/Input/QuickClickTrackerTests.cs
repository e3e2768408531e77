using Turnball.Desktop.Input;

namespace Turnball.Desktop.Tests.Input;

/// <summary>Which clicks raylib's polled button state lost, found from the window system's own record.</summary>
public sealed class QuickClickTrackerTests
{
    // One read per step: raylib's polled state ("p" pressed, "h" held, "r" released, "-" nothing), then
    // the raw events that arrived since the last read ("P" press, "R" release). The expected string has
    // one letter per read: "x" for a click raylib missed, "." otherwise.
    [Theory]
    [InlineData("-:PR", "x")] // pressed and released inside one poll: raylib shows nothing
    [InlineData("-:PR -:PR -:PR", "xxx")] // three quick clicks in a row
    [InlineData("ph:P h: r:R", "...")] // a slow click: raylib sees all of it
    [InlineData("-:P ph: r:R", "...")] // the press reached raylib's next poll
    [InlineData("ph:PR r:", "..")] // the release arrived just after raylib's poll
    [InlineData("-:P -:R", ".x")] // both in raylib's next poll, after ours: the press came alone
    [InlineData("h: r:R -:PR", "..x")] // a held click, then a quick one
    [InlineData("-: -:R", "..")] // a release whose press came before we listened
    public void MarksAClickOnlyWhenRaylibNeverShowedItsPress(string reads, string expected)
    {
        var tracker = new QuickClickTracker();
        var result = "";
        foreach (var read in reads.Split(' '))
        {
            var (polled, raw) = (read.Split(':')[0], read.Split(':')[1]);
            tracker.BeginRead(polled.Contains('p'), polled.Contains('h'), polled.Contains('r'));
            foreach (var e in raw)
            {
                if (e == 'P')
                {
                    tracker.RawPress();
                }
                else
                {
                    tracker.RawRelease();
                }
            }

            result += tracker.MissedClick ? "x" : ".";
        }

        Assert.Equal(expected, result);
    }
}
