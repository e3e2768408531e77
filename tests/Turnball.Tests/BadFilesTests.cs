/*
 * Runs the game as a separate process against damaged, blocked or odd files and judges it from
 * outside, by exit code, output and what is left on disk. A typical test prepares a temporary data
 * folder, starts the game through RunIn or GameProcess.Run, then looks for one clear message and
 * no stack trace. Tests that damage shipped content first copy the whole app and run the copy's
 * dll. Saved values are read back by opening a PreferenceStore on the same folder after the
 * process has ended.
 */
using System.Text;
using Turnball.Engine.Storage;

namespace Turnball.Tests;

/// <summary>
/// Damaged files and folders met by the real executable: each gets a clear message, the game runs on
/// from a safe fallback, and nothing the player earned is thrown away.
/// </summary>
public sealed class BadFilesTests
{
    /// <summary>
    /// The frame limit makes the process end by itself, and the fixed seed keeps runs alike.
    /// </summary>
    private static readonly string[] Headless = ["--headless", "--frames", "120", "--seed", "3"];

    /// <summary>
    /// Pass dll to run a copied app whose resources the test has changed.
    /// </summary>
    private static GameProcess.Result RunIn(TempFolder data, string? dll = null) =>
        GameProcess.Run([.. Headless, "--data-dir", data.Path], dll: dll);

    /// <summary>
    /// Covers broken JSON, bytes that are not UTF-8 and excess size. In the flipped key, 0xC3 opens
    /// a two-byte sequence but the letter after it cannot continue one. The huge case is
    /// well-formed JSON, with a string 10 characters longer than MaxFileBytes.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedPreferences => new()
    {
        { "damaged", Encoding.UTF8.GetBytes("{ \"ints\": { \"Coin\": 550, ") },
        { "truncated", Encoding.UTF8.GetBytes("{ \"ints\": { \"Coin\": 5") },
        { "empty", [] },
        { "binary", [0xFF, 0xFE, 0x00, 0x13, 0x37, 0x00] },
        { "one flipped byte in a key", [.. "{\"ints\":{\"C"u8, 0xC3, .. "in\":500,\"LevelSaving\":3}}"u8] },
        { "a flipped byte in a string", [.. "{\"strings\":{\"x\":\"a"u8, 0xFF, 0xFE, .. "\"}}"u8] },
        { "saved as UTF-16", Encoding.Unicode.GetBytes("{ \"ints\": { \"Coin\": 550 } }") },
        { "huge", Encoding.UTF8.GetBytes("{ \"strings\": { \"x\": \"" + new string('a', (int)PreferenceStore.MaxFileBytes + 10) + "\" } }") },
    };

    [Theory]
    [MemberData(nameof(DamagedPreferences))]
    public void AnUnreadablePreferenceFileIsKeptAsideAndTheGameStartsFresh(string damage, byte[] content)
    {
        using var data = new TempFolder();
        File.WriteAllBytes(data.File(PreferenceStore.FileName), content);

        var run = RunIn(data);

        // The case name goes into the message because the raw bytes would say little in a test
        // report.
        Assert.True(run.ExitCode == 0, damage + ": " + run.All);
        Assert.Contains("could not be read", run.Error, StringComparison.Ordinal);
        Assert.False(GameProcess.HasStackTrace(run.All), run.All);

        // The old bytes are still there, under another name, for the player or support to recover.
        var aside = Directory.GetFiles(data.Path).Where(f => Path.GetFileName(f) != PreferenceStore.FileName && File.ReadAllBytes(f).SequenceEqual(content));
        // Exactly one other file must hold the same bytes; its name is left open here.
        Assert.Single(aside);
    }

    [Fact]
    public void ValuesOfTheWrongTypeReadAsDefaultsAndTheRestIsKept()
    {
        using var data = new TempFolder();
        // Only two of the three values have the wrong type; the good Coin beside them must
        // survive.
        File.WriteAllText(data.File(PreferenceStore.FileName), "{ \"ints\": { \"Coin\": 1234, \"LevelSaving\": \"three\" }, \"floats\": { \"Sound\": \"loud\" } }");

        var run = RunIn(data);

        Assert.Equal(0, run.ExitCode);
        Assert.Contains("wrong type", run.Error, StringComparison.Ordinal);
        Assert.False(GameProcess.HasStackTrace(run.All), run.All);
        var kept = PreferenceStore.Open(data.Path);
        Assert.Equal(1234, kept.GetInt("Coin"));
    }

    /// <summary>
    /// 5000.0 is whole despite its decimal point, so it counts as 5000. A quoted number is text,
    /// and both 1e30 and 3000000000 exceed the int limit of 2147483647, so those read as 0 and the
    /// file is copied aside.
    /// </summary>
    [Theory]
    [Trait("Category", "Slow")]
    [InlineData("5000.0", 5000, false)]
    [InlineData("\"5000\"", 0, true)]
    [InlineData("1e30", 0, true)]
    [InlineData("3000000000", 0, true)]
    public void AStoredCoinBalanceIsReadIfItIsAWholeNumberAndKeptAsideIfNot(string stored, int readAs, bool keptAside)
    {
        using var data = new TempFolder();
        // The section named other has no meaning to the test beyond being foreign: it must still
        // be there after the game rewrites the file.
        var original = "{\"ints\":{\"Coin\":" + stored + ",\"LevelSaving\":9},\"other\":{\"kept\":true}}";
        File.WriteAllText(data.File(PreferenceStore.FileName), original);

        var run = GameProcess.Run(["--headless", "--autoplay", "--matches", "1", "--seed", "3", "--data-dir", data.Path]);

        Assert.True(run.ExitCode == 0, run.All);
        var after = PreferenceStore.Open(data.Path);
        var coins = after.GetInt("Coin");
        // One match adds either 10 or 275 coins, so 5000.0 must end at 5010 or 5275, and a
        // rejected balance at 10 or 275.
        Assert.True(coins == readAs + 10 || coins == readAs + 275, $"{coins} coins after one match from {stored}");
        Assert.Contains("\"other\"", File.ReadAllText(data.File(PreferenceStore.FileName)), StringComparison.Ordinal);
        var copies = Directory.GetFiles(data.Path, PreferenceStore.FileName + ".damaged-*");
        if (keptAside)
        {
            // The copy must match the text from before the run, not the rewritten file.
            Assert.Equal(original, File.ReadAllText(Assert.Single(copies)));
        }
        else
        {
            // A balance that was read properly leaves no copy, or players would collect needless
            // files.
            Assert.Empty(copies);
        }
    }

    [UnixFact]
    public void PipesInThePlaceOfThePreferencesALevelAndTheLogNeitherHangNorStopTheGame()
    {
        using var copy = new TempFolder();
        using var data = new TempFolder();
        var dll = GameProcess.CopyApp(Path.Combine(copy.Path, "app"));
        var level = Path.Combine(copy.Path, "app", "Resources", "Levels", "level03.json");
        // The shipped level has to go first, since a pipe cannot be made at a path that exists.
        File.Delete(level);
        UnixFactAttribute.MakeFifo(level);
        UnixFactAttribute.MakeFifo(data.File(PreferenceStore.FileName));
        UnixFactAttribute.MakeFifo(data.File("turnball.log"));

        // Opening a pipe for reading normally blocks until someone writes to it, so a game that
        // tried would hang; the time limit turns that into a failure.
        var run = GameProcess.Run([.. Headless, "--data-dir", data.Path], dll: dll, timeoutSeconds: 60);

        Assert.True(run.ExitCode == 0, run.All);
        // Assert.Single with a condition demands exactly one matching line, so a repeated report
        // fails as well as a missing one.
        Assert.Single(run.Error.Split('\n'), l => l.Contains("level03.json", StringComparison.Ordinal) && l.Contains("not a regular file", StringComparison.Ordinal));
        Assert.Contains("could not be read (it is a pipe", run.Error, StringComparison.Ordinal);
        Assert.False(GameProcess.HasStackTrace(run.All), run.All);
    }

    /// <summary>Bytes that are not UTF-8 in a string: a damaged file the JSON reader would stop on mid-read.</summary>
    private static readonly byte[] NotText = [.. "{ \"GamePlay\": { \"timeToGo\": \""u8, 0xFF, 0xFE, .. "\" } }"u8];

    /// <summary>
    /// The three ways in: tuning found in the data folder, tuning named on the command line, and a
    /// level of the player's own.
    /// </summary>
    public static TheoryData<string> UnreadableTuningAndLevels => ["tuning.json", "--tuning", "levels/a.json"];

    [Theory]
    [MemberData(nameof(UnreadableTuningAndLevels))]
    public void TuningAndLevelsThatAreNotTextAreReportedOnceAndTheShippedGamePlays(string where)
    {
        using var data = new TempFolder();
        // Kept apart from the data folder so that the --tuning case is reached only through its
        // argument.
        using var elsewhere = new TempFolder();
        var args = new List<string>(Headless) { "--data-dir", data.Path };
        switch (where)
        {
            case "--tuning":
                File.WriteAllBytes(elsewhere.File("mine.json"), NotText);
                args.AddRange(["--tuning", elsewhere.File("mine.json")]);
                break;
            case "levels/a.json":
                Directory.CreateDirectory(data.File("levels"));
                // 0xC3 announces a second byte, but a quote follows, so the level's name is not
                // valid UTF-8.
                File.WriteAllBytes(data.File("levels/a.json"), [.. "{ \"name\": \"M"u8, 0xC3, .. "\" }"u8]);
                break;
            default:
                File.WriteAllBytes(data.File(where), NotText);
                break;
        }

        var run = GameProcess.Run(args);

        Assert.True(run.ExitCode == 0, run.All);
        Assert.False(GameProcess.HasStackTrace(run.All), run.All);
        Assert.Single(run.Error.Split('\n'), l => l.Contains("is not UTF-8 text", StringComparison.Ordinal));
    }

    /// <summary>Where a loop of links (NAME -> x1 -> x2 -> x1) stands in for a file or folder of the data folder.</summary>
    public static TheoryData<string, string> LinkLoops => new()
    {
        { "prefs.json", "could not be read (it is a link to nothing or a loop of links)" },
        { "tuning.json", "is not read (it is a link to nothing or a loop of links)" },
        { "levels/loop.json", "loop.json: cannot be read: it is a link to nothing or a loop of links" },
        { "levels", "is a link to nothing or a loop of links; only the built-in levels are played" },
    };

    [Theory]
    [MemberData(nameof(LinkLoops))]
    public void ALoopOfLinksIsTreatedAsALinkToNothing(string name, string told)
    {
        using var data = new TempFolder();
        var path = data.File(name);
        // Needed for levels/loop.json, whose parent is not there yet; for the other names the
        // parent is the data folder and the call changes nothing.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        MakeLoop(path);

        var run = RunIn(data);

        Assert.True(run.ExitCode == 0, run.All);
        Assert.False(GameProcess.HasStackTrace(run.All), run.All);
        // The expected text differs by place, because a lost preference file, tuning, level and
        // level folder each have their own consequence.
        Assert.Single(run.Error.Split('\n'), l => l.Contains(told, StringComparison.Ordinal));
    }

    /// <summary><paramref name="path"/> -> x1 -> x2 -> x1, beside it.</summary>
    internal static void MakeLoop(string path)
    {
        var folder = Path.GetDirectoryName(path)!;
        // A link may be made before its target exists, so the loop is closed only by the last
        // call.
        File.CreateSymbolicLink(path, Path.Combine(folder, "x1"));
        File.CreateSymbolicLink(Path.Combine(folder, "x1"), Path.Combine(folder, "x2"));
        File.CreateSymbolicLink(Path.Combine(folder, "x2"), Path.Combine(folder, "x1"));
    }

    [Fact]
    [Trait("Category", "Slow")]
    public void ASelfPlayWhoseResultsCannotBeStoredSaysSoOnceCountsItAndFails()
    {
        using var data = new TempFolder();
        // Stored while writing still works; the final check expects this balance untouched.
        PreferenceStore.Open(data.Path).SetInt("Coin", 40);

        // A folder in the place of the temporary file: every write of the preferences fails, for root too.
        Directory.CreateDirectory(data.File(PreferenceStore.FileName + ".tmp"));
        // The file inside keeps the folder from being removed by a plain delete, which works only
        // on empty folders.
        File.WriteAllText(Path.Combine(data.File(PreferenceStore.FileName + ".tmp"), "x"), "x");

        var run = GameProcess.Run(["--headless", "--autoplay", "--matches", "2", "--seed", "3", "--jobs", "1", "--data-dir", data.Path]);

        // The run finishes its matches but ends with code 1, so a script notices that the results
        // were not stored.
        Assert.True(run.ExitCode == 1, run.All);
        Assert.Contains("\nresults stored: no, ", run.Output, StringComparison.Ordinal);
        // The count may be any number from 1 up, while the error itself appears on one line only.
        Assert.Matches(@"\nwrites failed: [1-9]", run.Output);
        Assert.Single(run.Error.Split('\n'), l => l.Contains("Preferences cannot be written", StringComparison.Ordinal));
        Assert.False(GameProcess.HasStackTrace(run.All), run.All);
        Assert.Equal(40, PreferenceStore.Open(data.Path).GetInt("Coin"));
        // The planted folder is the only .tmp entry, so the failed writes left no temporary files
        // under other names.
        Assert.Equal([PreferenceStore.FileName + ".tmp"], Directory.GetFileSystemEntries(data.Path, "*.tmp").Select(Path.GetFileName));
    }

    [UnixFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void APreferenceFileThatCannotBeOpenedIsLeftInPlaceAndReadAgainAtTheNextStart()
    {
        using var data = new TempFolder();
        var path = data.File(PreferenceStore.FileName);
        PreferenceStore.Open(data.Path).SetInt("Coin", 900);
        // The bytes are taken before access is removed, to prove later that the game did not
        // rewrite the file.
        var before = File.ReadAllBytes(path);
        File.SetUnixFileMode(path, UnixFileMode.None);

        // Root reads any file: without its right to override file modes, this one is shut to it too.
        var run = RunWithoutOverride([.. Headless, "--data-dir", data.Path]);

        Assert.True(run.ExitCode == 0, run.All);
        Assert.Contains("cannot be opened", run.Error, StringComparison.Ordinal);
        Assert.Contains("read again at the next start", run.Error, StringComparison.Ordinal);
        Assert.False(GameProcess.HasStackTrace(run.All), run.All);
        // A file that cannot be opened is not known to be damaged, so no copy is set aside as it
        // would be for unreadable content.
        Assert.Empty(Directory.GetFiles(data.Path, PreferenceStore.FileName + ".damaged-*"));
        // The test gives itself access again, both to compare the bytes and to let the second run
        // read the file.
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        Assert.Equal(before, File.ReadAllBytes(path));

        var again = RunIn(data);

        Assert.True(again.ExitCode == 0, again.All);
        Assert.DoesNotContain("cannot be opened", again.Error, StringComparison.Ordinal);
        // The balance of 900 comes through both runs, so the first did not overwrite it with a
        // fresh start.
        Assert.Equal(900, PreferenceStore.Open(data.Path).GetInt("Coin"));
    }

    /// <summary>The game run as a player without root's right to read and write past file modes.</summary>
    private static GameProcess.Result RunWithoutOverride(string[] args)
    {
        // Other users are already bound by file modes and need no special launch.
        if (Environment.UserName != "root")
        {
            return GameProcess.Run(args);
        }

        // Taking the two capabilities out of the bounding set means the started dotnet process
        // cannot regain them, although it still runs as root. The game's own arguments follow the
        // dll because WithArguments appends to the list.
        using var p = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("setpriv")
        {
            ArgumentList = { "--bounding-set", "-dac_override,-dac_read_search", "dotnet", GameProcess.Dll },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        }.WithArguments(args))!;
        // Both streams are read while the game runs; waiting first could deadlock once a pipe's
        // buffer filled up.
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(120_000), "the game did not end");
        return new GameProcess.Result(p.ExitCode, output.Result, error.Result);
    }

    /// <summary>
    /// Run with one job and with two, so that the message is also held to one when matches are
    /// spread over parallel jobs.
    /// </summary>
    [Theory]
    [Trait("Category", "Slow")]
    [InlineData("1")]
    [InlineData("2")]
    public void ABladeMovedOffAWallIsToldOnceARunNotOnceAMatch(string jobs)
    {
        using var data = new TempFolder();
        Directory.CreateDirectory(data.File("levels"));
        // The corner at x 3.7 lies 0.3 short of half the pitch width of 8, too near the edge for
        // its blade to turn freely.
        File.WriteAllText(data.File("levels/blade.json"), """
            {
              "name": "BladeMoved",
              "pitch": { "width": 8, "length": 13, "cornerCut": 0 },
              "goalWidth": 3,
              "corners": [ { "x": 3.7, "z": 0 } ],
              "ball": { "x": 0, "z": 0 },
              "footballers": [ { "x": 0, "z": -3 } ],
              "bots": [ { "x": 0, "z": 3 } ],
              "giftArea": { "x": 0, "z": 0, "width": 4, "length": 4 }
            }
            """);

        // Four matches on the same level give the message four chances to repeat.
        var run = GameProcess.Run(["--headless", "--autoplay", "--matches", "4", "--jobs", jobs, "--level", "15", "--seed", "2", "--data-dir", data.Path]);

        Assert.True(run.ExitCode == 0, run.All);
        Assert.Single(run.Error.Split('\n'), l => l.Contains("would turn its blade through a wall", StringComparison.Ordinal));
    }

    [Fact]
    public void AnUnusableDataFolderRunsInMemory()
    {
        using var data = new TempFolder();

        // A plain file where the folder should be: no permission trick, so it holds even for root.
        var blocked = data.File("blocked");
        File.WriteAllText(blocked, "not a folder");

        // No folder can be made beneath a plain file, so creating the data folder must fail.
        var run = GameProcess.Run([.. Headless, "--data-dir", Path.Combine(blocked, "turnball")]);

        Assert.Equal(0, run.ExitCode);
        Assert.Contains("cannot be created", run.Error, StringComparison.Ordinal);
        Assert.False(GameProcess.HasStackTrace(run.All), run.All);
        // The game must not delete or replace the file that is in its way.
        Assert.Equal("not a folder", File.ReadAllText(blocked));
    }

    /// <summary>
    /// Values out of range are named by line and field, while broken syntax gives only a line. For
    /// instance the second row turns "bots": [ into "bots" [: [, which no longer parses. The
    /// configuration rows differ too: a bad value falls back to the shipped 1, but a bad file is
    /// skipped whole.
    /// </summary>
    [Theory]
    [InlineData("Levels/level01.json", "\"width\": 8", "\"width\": -8", @"level01\.json: line \d+, field 'pitch\.width'")]
    [InlineData("Levels/level02.json", "\"bots\"", "\"bots\" [", @"level02\.json: line \d+: ")]
    [InlineData("Levels/level01.json", "\"z\": -3", "\"z\": 30", @"level01\.json: line \d+, field 'footballers\[0\]'")]
    [InlineData("Config/GameConfig.json", "\"timeToGo\": 1", "\"timeToGo\": -5", @"Config/GameConfig\.json', line \d+, field 'GamePlay\.timeToGo': -5 is outside 0 to 10; the shipped value 1 is used")]
    [InlineData("Config/GameConfig.json", "\"GamePlay\": {", "\"GamePlay\": {{", "Config/GameConfig.json' is skipped: line")]
    public void BrokenContentIsReportedByFileAndFieldAndTheGameStillRuns(string file, string from, string to, string expected)
    {
        using var copy = new TempFolder();
        using var data = new TempFolder();
        var dll = GameProcess.CopyApp(Path.Combine(copy.Path, "app"));
        var path = Path.Combine(copy.Path, "app", "Resources", file);
        var text = File.ReadAllText(path);
        // Guards the test itself: if the shipped text no longer held this piece, the replacement
        // would change nothing and the game would run on good content.
        Assert.Contains(from, text, StringComparison.Ordinal);
        File.WriteAllText(path, text.Replace(from, to, StringComparison.Ordinal));

        var run = RunIn(data, dll);

        Assert.True(run.ExitCode == 0, run.All);
        Assert.Matches(expected, run.Error);
        Assert.False(GameProcess.HasStackTrace(run.All), run.All);
        // A few related errors are tolerated, but one logged per frame would far exceed five in
        // 120 frames.
        Assert.True(run.Error.Split('\n').Count(l => l.Contains("ERROR", StringComparison.Ordinal)) <= 5, "the same fault reported over and over:\n" + run.Error);
        if (file.StartsWith("Levels/", StringComparison.Ordinal))
        {
            // Told by the level loader alone, not also by the scan of the resource folder.
            Assert.Single(run.Error.Split('\n'), l => l.Contains(Path.GetFileName(file), StringComparison.Ordinal));
        }
    }

    [Fact]
    [Trait("Category", "Slow")]
    public void AbsurdConfigurationValuesAreEachReportedOnceAndTheSelfPlayStillFinishes()
    {
        using var copy = new TempFolder();
        using var data = new TempFolder();
        var dll = GameProcess.CopyApp(Path.Combine(copy.Path, "app"));
        var resources = Path.Combine(copy.Path, "app", "Resources");
        // Most of these parse and are wrong only in size: 2000000000 still fits an int and 1e30 a
        // float. 1e39 is beyond a float's range of about 3.4e38, and "Explode" is text where a
        // known mode is expected.
        var absurd = new (string File, string Field, string Value)[]
        {
            ("Config/GameConfig.json", "numberOfRays", "2000000000"),
            ("Config/GameConfig.json", "needMaxScoreToWin", "2000000000"),
            ("Config/GameConfig.json", "timeToGo", "1e30"),
            ("Config/GameConfig.json", "timeResetAfterGoal", "1e30"),
            ("Config/GameConfig.json", "minMagnitudeLevelStop", "0"),
            ("Config/GameConfig.json", "coefSoftBallRicochet", "1e30"),
            ("Config/GameConfig.json", "forcePower", "1e39"),
            ("Config/GameConfig.json", "forceMode", "\"Explode\""),
            ("Collectables/CoinAnimation.json", "Time", "1e30"),
            ("Bots/BotChanceAction.json", "chance", "2000000000"),
        };
        foreach (var (file, field, value) in absurd)
        {
            var path = Path.Combine(resources, file);
            var text = File.ReadAllText(path);
            // Replaces the value up to the next comma, space or brace, and only at the field's
            // first appearance, so "timeToGo": 1 becomes "timeToGo": 1e30.
            var replaced = new System.Text.RegularExpressions.Regex($"\"{field}\":\\s*[^,\\s}}]+").Replace(text, $"\"{field}\": {value}", 1);
            // A misspelt or renamed field would leave the text as it was and the case untested.
            Assert.NotEqual(text, replaced);
            File.WriteAllText(path, replaced);
        }

        var run = GameProcess.Run(["--headless", "--autoplay", "--matches", "2", "--seed", "5", "--data-dir", data.Path], dll: dll, timeoutSeconds: 300);

        Assert.True(run.ExitCode == 0, run.All);
        Assert.Contains("matches: 2", run.Output, StringComparison.Ordinal);
        foreach (var (file, field, _) in absurd)
        {
            // File and field must appear on the same line, since most of the entries share one
            // file.
            var lines = run.Error.Split('\n').Where(l => l.Contains(file, StringComparison.Ordinal) && l.Contains(field, StringComparison.Ordinal)).ToList();
            Assert.True(lines.Count == 1, $"{file} {field}:\n{run.Error}");
            Assert.Contains("the shipped", lines[0], StringComparison.Ordinal);
        }

        // Falling back to a shipped value is reported below the level of an error, which lets the
        // self-play end with code 0.
        Assert.DoesNotContain("ERROR", run.Error, StringComparison.Ordinal);
        Assert.False(GameProcess.HasStackTrace(run.All), run.All);
    }

    [Fact]
    [Trait("Category", "Slow")]
    public void ASelfPlayWithALevelSkippedAtTheStartReportsItOnceAndFails()
    {
        using var copy = new TempFolder();
        using var data = new TempFolder();
        var dll = GameProcess.CopyApp(Path.Combine(copy.Path, "app"));
        var path = Path.Combine(copy.Path, "app", "Resources", "Levels", "level06.json");
        var level = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(path))!;
        // The marker is written as a string and then swapped in the text, quotes included, for the
        // bare number 1e39, which overflows a float to infinity.
        level["walls"]![0]!["angle"] = "@@";
        File.WriteAllText(path, level.ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true }).Replace("\"@@\"", "1e39", StringComparison.Ordinal));

        var run = GameProcess.Run(["--headless", "--autoplay", "--matches", "1", "--seed", "3", "--data-dir", data.Path], dll: dll);

        // The summary is still printed, but the logged error makes the self-play end with code 1.
        Assert.True(run.ExitCode == 1, run.All);
        Assert.Contains("Autoplay summary", run.Output, StringComparison.Ordinal);
        // Searches both output streams together, so a second report in the other stream would be
        // caught.
        var lines = run.All.Split('\n').Where(l => l.Contains("level06.json", StringComparison.Ordinal)).ToList();
        Assert.True(lines.Count == 1, string.Join('\n', lines));
        Assert.Matches(@"level06\.json: line \d+, field 'walls\[0\]\.angle': is not a finite number", lines[0]);
        Assert.DoesNotContain("errors logged: 0", run.Output, StringComparison.Ordinal);
        Assert.False(GameProcess.HasStackTrace(run.All), run.All);
    }
}

/// <summary>
/// Lets a process description take a list of arguments within a single expression.
/// </summary>
internal static class StartInfoArguments
{
    /// <summary>
    /// Changes the given object and returns it for chaining. Arguments are added one by one to
    /// ArgumentList, so spaces in a path need no quoting.
    /// </summary>
    public static System.Diagnostics.ProcessStartInfo WithArguments(this System.Diagnostics.ProcessStartInfo info, IEnumerable<string> args)
    {
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        // An inherited variable could point the game at another data folder, so the child process
        // starts without it.
        info.Environment.Remove("TURNBALL_DATA_DIR");
        return info;
    }
}
