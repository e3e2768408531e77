/*
 * Plays each catalogued scene on a headless host and checks that it reaches its moment without a
 * failure or a logged error. Two further tests cover how the command line answers scene names and
 * how a picture is cut to a rect.
 */
using Turnball.Content;
using Turnball.Engine.Hosting;
using Turnball.Engine.Logging;
using Turnball.Engine.Mathx;
using Turnball.Engine.Rendering;
using Turnball.Engine.UI;
using Turnball.Tools.Scenarios;

namespace Turnball.Tools.Tests;

/// <summary>Every scripted scene plays headless to its moment on the real game.</summary>
[Collection("World")]
public sealed class ScenarioTests
{
    /// <summary>
    /// Passes names, not scenarios, because Scenario is internal and cannot appear in a public
    /// method's signature.
    /// </summary>
    public static TheoryData<string> Names()
    {
        var data = new TheoryData<string>();
        foreach (var s in ScenarioCatalog.All)
        {
            data.Add(s.Name);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void ReachesItsMomentWithoutErrors(string name)
    {
        var scenario = ScenarioCatalog.Find(name)!;
        using var log = Log.Capture();
        using var host = new HeadlessHost();
        host.World.Screen.Resize(540, 960);

        // Runs on past the moment for the delay and the strip: 1 + (1 * 4) = 5 frames with the
        // record's defaults.
        var director = ScenarioRun.Drive(host, scenario, new GameOptions { Headless = true }, scenario.FramesAfter + (scenario.StripCount * scenario.StripSpacing));

        Assert.Null(director.Failure);
        Assert.True(director.MomentFrame > 0, "no moment");
        Assert.Empty(log.Messages(LogLevel.Error));
    }

    [Theory]
    [InlineData("no-such-scene", 2, "")]
    [InlineData("list", 0, "wobble")]
    public void TheCommandLineNamesTheScenesAndRefusesUnknownOnes(string name, int code, string listed)
    {
        using var output = new StringWriter();
        using var error = new StringWriter();

        Assert.Equal(code, ToolsCommandLine.Run(["--headless", "--scenario", name], output, error));
        Assert.Contains(listed, output.ToString(), StringComparison.Ordinal);
        Assert.Equal(code != 0, error.ToString().Contains(name, StringComparison.Ordinal));
    }

    [Fact]
    public void ACutKeepsTheRectCountedFromTheBottomAndStaysInsideTheFrame()
    {
        // Rows from the top: row r has red value r.
        var frame = new Picture(4, 4);
        for (var y = 0; y < 4; y++)
        {
            for (var x = 0; x < 4; x++)
            {
                frame.SetPixel(x, y, Color.FromBytes((byte)y, (byte)x, 0));
            }
        }

        // The lowest row is row 3 from the top, so the first red value is 3.
        var bottomLeft = ScenarioRun.Cut(frame, new UiRect(0f, 0f, 2f, 1f));
        Assert.Equal((2, 1), (bottomLeft.Width, bottomLeft.Height));
        Assert.Equal(3, bottomLeft.Pixels[0]);

        // The rect would reach 5 in a frame of 4. The cut keeps its 2x2 size and moves back to
        // column 2, top row 0, hence red 0 and green 2.
        var overhanging = ScenarioRun.Cut(frame, new UiRect(3f, 3f, 2f, 2f));
        Assert.Equal((2, 2), (overhanging.Width, overhanging.Height));
        Assert.Equal((0, 2), (overhanging.Pixels[0], overhanging.Pixels[1]));
    }
}
