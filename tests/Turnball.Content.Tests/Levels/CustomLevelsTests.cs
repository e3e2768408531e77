/*
 * Tests how level files in the data folder's levels folder join the built-in ones, in play order,
 * in the title and in the stored level number. Each test writes its JSON first, then starts a
 * headless game on a temporary data folder, because the files must be there when the scene is
 * built. It then reads the outcome from the current level, the HUD title, the captured log, the
 * stored number and the start popup's note. The log, data folder and preferences are static, so
 * each test sets them up afresh and Dispose closes the log and the folder.
 */
using Turnball.Content.Levels;
using Turnball.Content.UI;
using Turnball.Engine.Hosting;
using Turnball.Engine.Logging;
using Turnball.Engine.Scene;
using Turnball.Engine.Storage;
using Turnball.Engine.UI;
using Turnball.Game.Core;
using Turnball.Game.Services;
using Turnball.Game.UI;
using Turnball.Game.Util.Extensions;

namespace Turnball.Content.Tests.Levels;

/// <summary>The player's own levels in the data folder's "levels" folder, played after the built-in ones.</summary>
[Collection("World")]
public sealed class CustomLevelsTests : IDisposable
{
    /// <summary>A pitch unlike any shipped one: 7 x 11, one block on the centre line.</summary>
    public const string Mine = """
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

    /// <summary>
    /// xUnit makes a new instance for each test case, so every case, each row of a theory included,
    /// starts from an empty folder of its own.
    /// </summary>
    private readonly DirectoryInfo _data = Directory.CreateTempSubdirectory("turnball-custom-");

    /// <summary>
    /// Counted from the shipped folder, so BuiltIn + 1 is the first custom level's number however
    /// many levels ship.
    /// </summary>
    private static int BuiltIn => Directory.GetFiles(LevelLoader.DefaultFolder, "*.json").Length;

    private string Levels => Path.Combine(_data.FullName, MatchSceneBuilder.CustomFolderName);

    public void Dispose()
    {
        // The log file and the data folder are closed before the delete, since Windows refuses to
        // delete a file that is still open.
        Log.CloseFile();
        DataFolder.Close();
        _data.Delete(recursive: true);
    }

    private void Write(string file, string json)
    {
        Directory.CreateDirectory(Levels);
        File.WriteAllText(Path.Combine(Levels, file), json);
    }

    /// <summary>The game on the data folder with the stored level number, up to its start popup; the skipped files' errors are expected.</summary>
    private HeadlessHost Start(int stored, params string[] expectedErrors)
    {
        // The folder, the expected errors and the stored number all have to be set before the
        // build: the build settles which levels exist and which one is played, and it logs the
        // skipped files.
        Assert.True(DataFolder.Use(_data.FullName));
        var host = new HeadlessHost();
        host.ExpectErrors(expectedErrors);
        Prefs.UseMemory();
        Prefs.SetInt(StorageKeys.LevelSaving, stored);
        host.World.Screen.Resize(540, 960);
        GameScene.Build(host.World, new GameOptions { Seed = 7 });
        // The level loads a frame after the scene is built, so the popup can't be checked straight
        // away.
        host.Step(5);
        Assert.True(host.World.FindFirstComponent<Popup_LevelStart>(true)!.IsShown, "no start popup");
        return host;
    }

    private static string Title(HeadlessHost host) => host.World.FindFirstComponent<HudManager>()!.m_LevelDisplay!.Value;

    /// <summary>
    /// Null when the popup has no such child, which is how a test sees that nothing was skipped.
    /// </summary>
    private static SceneObject? Note(HeadlessHost host) => host.World.FindFirstComponent<Popup_LevelStart>(true)!.SceneObject.FindDeepChild(SkippedLevelsNote.Name);

    [Fact]
    public void TheNextNumberAfterTheBuiltInsPlaysTheCustomLevelAndABrokenOneIsSkippedWithItsLineAndTheCornerNote()
    {
        Write("a-mine.json", Mine);
        // The new name keeps this file from clashing with a-mine.json, so the width of 40 is the
        // one thing wrong with it.
        Write("b-broken.json", Mine.Replace("\"MyPitch\"", "\"Broken\"", StringComparison.Ordinal).Replace("\"width\": 7,", "\"width\": 40,", StringComparison.Ordinal));

        // Capturing starts before the game does, because skipped files are reported while it
        // starts up.
        using var log = Log.Capture();
        using var host = Start(BuiltIn + 1, "Level skipped: levels/b-broken.json");

        var level = LevelManager.Instance.CurrentLevel!;
        // The broken file takes no number: the count is the built-in levels plus the one good
        // file.
        Assert.Equal(BuiltIn + 1, LevelManager.Instance.Levels.Count);
        Assert.Equal(("MyPitch", true), (level.SceneObject.Name, level.IsCustom));
        Assert.Equal(7f, level.GetComponent<PitchInfo>()!.Width);
        Assert.Equal($"Level {BuiltIn + 1}: MyPitch", Title(host));

        var error = Assert.Single(log.Messages(LogLevel.Error));
        Assert.Equal("Level skipped: levels/b-broken.json: line 3, field 'pitch.width': 40 is outside 6 to 20", error);

        var note = Note(host);
        Assert.NotNull(note);
        Assert.True(note.ActiveInHierarchy);
        Assert.Equal("1 level skipped — see the log", note.GetComponentInChildren<Text>()!.Value);
    }

    [Theory]
    [InlineData("walls")]
    [InlineData("corners")]
    public void AListWrittenAsNullIsNoneAndTheLevelPlays(string list)
    {
        // Assigning null keeps the key and writes it as null, which is a different input from the
        // empty list in Mine or a missing key.
        var mine = System.Text.Json.Nodes.JsonNode.Parse(Mine)!;
        mine[list] = null;
        Write("mine.json", mine.ToJsonString());

        using var log = Log.Capture();
        using var host = Start(BuiltIn + 1);

        var level = LevelManager.Instance.CurrentLevel!;
        Assert.Equal(("MyPitch", true), (level.SceneObject.Name, level.IsCustom));
        Assert.Empty(log.Messages(LogLevel.Error));

        // PLAY leads on to the turn's PLAY TURN, as on any pitch.
        var started = false;
        GameManager.onLevelStarted += () => started = true;
        host.StepSeconds(1f);
        host.QueueTap(host.World.FindByName("TapToPlay")!.GetComponent<WidgetRect>()!.ScreenRect.Center);
        host.FlushInput();
        Assert.True(host.RunUntil(() => started, 180), "PLAY did not start the level");
        Assert.Empty(log.Messages(LogLevel.Error));
    }

    [Theory]
    [InlineData(false, 1, "Level01", false, 1)]
    [InlineData(true, 15, "MyPitch", true, 15)]

    // After the player's last level the numbers go round: level 16 of 15 is level 1 again.
    [InlineData(true, 16, "Level01", false, 1)]
    [InlineData(true, 31, "Level01", false, 1)]
    [InlineData(false, 15, "Level01", false, 15)]
    [InlineData(false, 16, "Level02", false, 16)]

    // A number that could never move on (the largest there is) goes round to its place in the cycle.
    [InlineData(false, int.MaxValue, "Level01", false, 1)]
    [InlineData(false, int.MaxValue - 7, "Level08", false, 8)]
    public void ProgressCyclesOverWhatThereIsAndARemovedLevelLosesNothing(bool withMine, int stored, string plays, bool custom, int storedAfter)
    {
        // The rows use literal numbers that hold only for 14 built-in levels. The level played is
        // (stored - 1) % count + 1: with 14 levels 16 gives 2, and int.MaxValue gives 1 as
        // 2147483646 divides by 14. With 15 levels both 16 and 31 give 1.
        Assert.Equal(14, BuiltIn);
        if (withMine)
        {
            Write("mine.json", Mine);
        }

        using var log = Log.Capture();
        using var host = Start(stored);

        var level = LevelManager.Instance.CurrentLevel!;
        Assert.Equal((plays, custom), (level.SceneObject.Name, level.IsCustom));
        Assert.Equal(storedAfter, Prefs.GetInt(StorageKeys.LevelSaving));
        // Only the start is compared, because a custom level's title goes on with its name, as in
        // "Level 15: MyPitch".
        Assert.StartsWith($"Level {storedAfter}", Title(host), StringComparison.Ordinal);
        Assert.Empty(log.Messages(LogLevel.Error));
        Assert.Null(Note(host));
    }

    [Fact]
    public void AfterTheLastCustomLevelTheNumbersGoRoundAndSkipTheTutorialsDone()
    {
        Write("mine.json", Mine);
        using var log = Log.Capture();
        Assert.True(DataFolder.Use(_data.FullName));
        // Start is not used here: the tutorial marks must be stored between the switch to memory
        // and the build.
        var host = new HeadlessHost();
        Prefs.UseMemory();
        // With one custom level this is one past the last, 16 of 15, so it goes round to 1.
        Prefs.SetInt(StorageKeys.LevelSaving, BuiltIn + 2);
        Prefs.SetInt(StorageKeys.Tutorial("Level01"), 1);
        Prefs.SetInt(StorageKeys.Tutorial("Level02"), 1);
        host.World.Screen.Resize(540, 960);
        GameScene.Build(host.World, new GameOptions { Seed = 7 });
        using (host)
        {
            // Not "Level 18" on level 3's pitch: the one after the last is 1, and the two done tutorials are skipped.
            Assert.True(host.RunUntil(() => LevelManager.Instance.CurrentLevel?.SceneObject.Name == "Level03" && LevelManager.Instance.CurrentLevel.SceneObject.ActiveSelf, 600), "level 3 was not reached");
            // Another second of play shows that the game stays on level 3 and doesn't skip
            // further.
            host.StepSeconds(1f);
            Assert.Equal("Level03", LevelManager.Instance.CurrentLevel!.SceneObject.Name);
            Assert.Equal(3, Prefs.GetInt(StorageKeys.LevelSaving));
            Assert.Equal("Level 3", Title(host));
            Assert.Empty(log.Messages(LogLevel.Error));
        }
    }

    [Theory]
    [InlineData("Sixteen_Letters_", "Sixteen_Letters_")]
    [InlineData("Seventeen_Letters", "Seventeen_Lette\u2026")]
    [InlineData("A_Very_Long_Custom_Level_Name_That_Goes_On_And_On_For_Sixty4_ch", "A_Very_Long_Cus\u2026")]
    public void ALongNameIsShortenedInTheTitleSoItStaysOnItsBadge(string name, string shown)
    {
        // Sixteen characters fit whole. A longer name keeps its first 15 and gets an ellipsis, 16
        // in all, while the level object keeps the full name.
        Write("mine.json", Mine.Replace("\"MyPitch\"", $"\"{name}\"", StringComparison.Ordinal));

        using var host = Start(BuiltIn + 1);

        Assert.Equal(name, LevelManager.Instance.CurrentLevel!.SceneObject.Name);
        Assert.Equal($"Level {BuiltIn + 1}: {shown}", Title(host));
    }

    [Fact]
    public void ANameTakenByABuiltInLevelIsSkippedAndEachSkippedFileIsCounted()
    {
        // Two files fail in different ways, a taken name and unreadable JSON, and the good one
        // comes last, so it gets the first custom number only if skipped files take none.
        Write("a.json", Mine.Replace("\"MyPitch\"", "\"Level03\"", StringComparison.Ordinal));
        Write("b.json", "{ not json");
        Write("c.json", Mine);

        using var log = Log.Capture();
        using var host = Start(BuiltIn + 1, "Level skipped: levels/a.json", "Level skipped: levels/b.json");

        Assert.Equal("MyPitch", LevelManager.Instance.CurrentLevel!.SceneObject.Name);
        // The errors come in file name order, a.json before b.json.
        var errors = log.Messages(LogLevel.Error).ToList();
        Assert.Equal(2, errors.Count);
        Assert.StartsWith("Level skipped: levels/a.json: line 2, field 'name': 'Level03' is already used", errors[0], StringComparison.Ordinal);
        Assert.StartsWith("Level skipped: levels/b.json: line 1", errors[1], StringComparison.Ordinal);
        Assert.Equal("2 levels skipped — see the log", Note(host)!.GetComponentInChildren<Text>()!.Value);
    }
}
