/*
 * Runs the built game as a child process with --check-levels and compares its exit code and
 * printed lines with exact expected text. The tests either point at the shipped levels or write
 * good, broken and unreadable ones into a temporary folder first. A clean run exits with 0 and a
 * run with problems with 1. Problems go to standard output, one line each, followed by a line of
 * totals.
 */
namespace Turnball.Tests;

/// <summary>--check-levels as a level maker runs it: no window, no data folder, one line per problem.</summary>
public sealed class CheckLevelsTests
{
    /// <summary>
    /// GameProcess.Start removes a variable whose value is null, so the child sees no display even
    /// when the tests run on a desktop.
    /// </summary>
    private static readonly Dictionary<string, string?> NoDisplay = new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };

    private static string Shipped => Path.Combine(GameProcess.AppFolder, "Resources", "Levels");

    [Fact]
    public void TheShippedLevelsAreAllGood()
    {
        var run = GameProcess.Run(["--check-levels", Shipped], NoDisplay);

        Assert.True(run.ExitCode == 0, run.All);
        // The count comes from the folder, so adding a shipped level needs no change here.
        Assert.Equal($"{Directory.GetFiles(Shipped, "*.json").Length} levels checked, all good.", run.Output.Trim());
        Assert.Equal("", run.Error);
    }

    [Fact]
    public void ABrokenLevelAndOneWithAPocketAreReportedOneLineEachAndExitWith1()
    {
        using var dir = new TempFolder();
        var mine = """
            {
              "name": "MyPitch",
              "pitch": { "width": 7, "length": 11, "cornerCut": 0.5 },
              "goalWidth": 2.6,
              "walls": [ { "x": 0, "z": 2, "length": 1.4, "angle": 90 } ],
              "corners": [],
              "ball": { "x": 0, "z": -0.5 },
              "footballers": [ { "x": -1.5, "z": -3 } ],
              "bots": [ { "x": 1.5, "z": 3.2 } ],
              "giftArea": { "x": 0, "z": 0, "width": 4, "length": 4 }
            }
            """;
        File.WriteAllText(dir.File("a-mine.json"), mine);
        // Width sits on the third line of the JSON, which is where the ":3:" expected below comes
        // from. Replace leaves the text as it is when nothing matches, so these strings must
        // follow the spacing above exactly.
        File.WriteAllText(dir.File("b-broken.json"), mine.Replace("\"MyPitch\"", "\"Broken\"", StringComparison.Ordinal).Replace("\"width\": 7,", "\"width\": 40,", StringComparison.Ordinal));

        // Level 6 with its blocks 0.15 further out: a 0.65 slot beside each side wall.
        var level06 = File.ReadAllText(Path.Combine(Shipped, "level06.json"));
        // Matching "2.4," without a sign also turns -2.4 into -2.55, which moves the blocks on
        // both sides. The expected line numbers 12 and 18 depend on the layout of level06.json.
        File.WriteAllText(dir.File("c-old06.json"), level06.Replace("\"Level06\"", "\"Old06\"", StringComparison.Ordinal).Replace("2.4,", "2.55,", StringComparison.Ordinal));

        // The good level is reached twice, through the folder and by its own path, and counts both
        // times: 3 + 1 = 4 levels.
        var run = GameProcess.Run(["--check-levels", dir.Path, dir.File("a-mine.json")], NoDisplay);

        Assert.Equal(1, run.ExitCode);
        // 0.65 lies between the ball's 0.6 and the footballer's 0.76, which makes the gap a
        // pocket. The {0} is filled with the side further down.
        var pocket = "leaves a gap of 0.65 to the {0} side wall: the ball (0.6 across) gets in and no footballer (0.76 across) fits";
        Assert.Equal(
            [
                $"{dir.File("b-broken.json")}:3: pitch.width: 40 is outside 6 to 20",
                $"{dir.File("c-old06.json")}:12: walls[0]: " + string.Format(System.Globalization.CultureInfo.InvariantCulture, pocket, "left"),
                $"{dir.File("c-old06.json")}:18: walls[1]: " + string.Format(System.Globalization.CultureInfo.InvariantCulture, pocket, "right"),
                "4 levels checked: 3 problems.",
            ],
            run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        Assert.Equal("", run.Error);
        // A turnball.log left beside the levels would match this pattern.
        Assert.Empty(Directory.GetFiles(dir.Path, "turnball*"));
    }

    [Fact]
    public void APathThatIsNotThereIsAProblemToo()
    {
        using var dir = new TempFolder();
        // The missing path and the empty folder each add a problem but no level, hence 0 levels
        // and 2 problems.
        var run = GameProcess.Run(["--check-levels", dir.File("nothing"), dir.Path], NoDisplay);

        Assert.Equal(1, run.ExitCode);
        Assert.Equal(
            [$"{dir.File("nothing")}: there is no file or folder here", $"{dir.Path}: holds no level files (*.json)", "0 levels checked: 2 problems."],
            run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
    }

    [Fact]
    public void LoopsOfLinksAndBytesThatAreNotTextAreProblemsOfTheirFilesAndTheTuningOptionRefusesALoop()
    {
        using var dir = new TempFolder();
        var folder = Directory.CreateDirectory(dir.File("levels")).FullName;
        BadFilesTests.MakeLoop(Path.Combine(folder, "a-loop.json"));
        // 0xC3 opens a two-byte UTF-8 sequence, but the quote after it cannot continue one.
        // Writing raw bytes keeps it invalid.
        File.WriteAllBytes(Path.Combine(folder, "b-bytes.json"), [.. "{ \"name\": \"M"u8, 0xC3, .. "\" }"u8]);
        // This loop is passed as a path itself, so it adds a problem but no level: 2 levels, 3
        // problems.
        BadFilesTests.MakeLoop(dir.File("whole"));

        var run = GameProcess.Run(["--check-levels", folder, dir.File("whole")], NoDisplay);
        // The same loop given to --tuning is a bad option, with exit code 2 instead of 1.
        var tuning = GameProcess.Run(["--headless", "--frames", "3", "--tuning", dir.File("whole")], NoDisplay);

        Assert.Equal(1, run.ExitCode);
        Assert.Equal(
            [
                $"{Path.Combine(folder, "a-loop.json")}: cannot be read: it is a link to nothing or a loop of links",
                $"{Path.Combine(folder, "b-bytes.json")}: cannot be read: it is not UTF-8 text: byte 0xC3 on line 1",
                $"{dir.File("whole")}: is a link to nothing or a loop of links",
                "2 levels checked: 3 problems.",
            ],
            run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        Assert.False(GameProcess.HasStackTrace(run.All), run.All);
        Assert.Equal(2, tuning.ExitCode);
        Assert.Contains("is not a file", tuning.Error, StringComparison.Ordinal);
        Assert.False(GameProcess.HasStackTrace(tuning.All), tuning.All);
    }
}
