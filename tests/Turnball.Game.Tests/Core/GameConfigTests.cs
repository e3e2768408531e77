/*
 * Checks that configuration files are read field by field, so that a bad value is reported and
 * replaced by the shipped one while the good values around it stay. A test writes JSON into its
 * own temporary folder, points AssetDatabase at it, loads the asset, and compares both the
 * captured log and the loaded values with the shipped copy. The loaded configuration and the
 * resource root are static, so the file has to be written before GameConfig.Instance is first
 * read, and static state is reset around each test. One slow test instead plays a whole match on
 * values taken from the code's own defaults.
 */
using System.Numerics;
using Turnball.Content;
using Turnball.Content.Levels;
using Turnball.Engine.Assets;
using Turnball.Engine.Core;
using Turnball.Engine.Hosting;
using Turnball.Engine.Logging;
using Turnball.Engine.Physics;
using Turnball.Game.Autoplay;
using Turnball.Game.Bots;
using Turnball.Game.Busters;
using Turnball.Game.Collectables;
using Turnball.Game.Core;

namespace Turnball.Game.Tests.Core;

/// <summary>
/// Tests in one xUnit collection do not run side by side, which these need because the resource
/// root, the loaded assets and the game's events are shared statics.
/// </summary>
[Collection("World")]
public sealed class GameConfigTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the GUID gives each case a folder of its
    /// own.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "turnball-config-" + Guid.NewGuid().ToString("N"));

    public GameConfigTests()
    {
        // Resetting first makes GameConfig.Instance load again for this test and not return what
        // an earlier one left behind.
        StaticState.ResetAll();
        Directory.CreateDirectory(_root);
    }

    public void Dispose()
    {
        StaticState.ResetAll();
        Directory.Delete(_root, recursive: true);
    }

    /// <summary>What the game ships with, as the program carries it.</summary>
    private static GameConfig Shipped => (GameConfig)AssetDatabase.ShippedCopy(typeof(GameConfig))!;

    /// <summary>
    /// Also points the database at the temporary folder, so a test that calls this need not set the
    /// root itself. Call it before the asset is first asked for.
    /// </summary>
    private void Write(string relativePath, string json)
    {
        var path = Path.Combine(_root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json);
        AssetDatabase.ResourceRoot = _root;
    }

    private GameConfig? LoadFrom(string gamePlayJson)
    {
        // One field per line, as a designer writes it, so the reported line can be checked.
        Write("GameConfig.json", "{\n  \"$type\": \"GameConfig\",\n  \"GamePlay\": {\n    " + gamePlayJson.Replace(", \"", ",\n    \"", StringComparison.Ordinal) + "\n  }\n}");
        return GameConfig.Instance;
    }

    /// <summary>
    /// The rows name fields as strings, so they are read by reflection, non-public ones included. A
    /// name that matches no field throws here instead of comparing null with null.
    /// </summary>
    private static object? Value(GamePlayVariablesEditor gamePlay, string field) =>
        typeof(GamePlayVariablesEditor).GetField(field, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic)!.GetValue(gamePlay);

    [Fact]
    [Trait("Category", "Slow")]
    public void CodeDefaultsMakeAPlayableGame()
    {
        using var host = new HeadlessHost { FrameLength = 0.02f };
        host.World.Screen.Resize(540, 960);
        // Capture starts before the scene is built, so the empty warning list further down covers
        // loading the shipped files as well as the check of the code defaults.
        using var log = Log.Capture();
        GameScene.Build(host.World, new GameOptions { Seed = 1 });

        // The goal target, launch delay, resting speed, big ball and popup fade that a configuration made in
        // code (the test rigs', the tools') starts from; shot strengths and layers stay shipped, as every rig
        // sets its own. Each lies within what a configuration file may hold, so the check keeps it.
        var config = GameConfig.Instance!;
        var defaults = new GameConfig();
        config.GamePlay.needScoreToWin = defaults.GamePlay.needScoreToWin;
        config.GamePlay.timeToGo = defaults.GamePlay.timeToGo;
        config.GamePlay.minMagnitudeLevelStop = defaults.GamePlay.minMagnitudeLevelStop;
        config.GamePlay.sizeBall = defaults.GamePlay.sizeBall;
        config.Popup.m_FadeInTime = defaults.Popup.m_FadeInTime;
        // Runs the range check again on the values just copied; a default outside its allowed
        // range would be logged and so fail the next assertion.
        config.CheckValues();
        Assert.Empty(log.Messages(LogLevel.Warning));

        // A whole match through the real screens, the game playing itself: won or lost at the shipped goal target.
        var player = AutoPlayer.AddTo(host.World);
        // Gives the watch half the pitch's width and half its length. The goal's depth is added to
        // the length so that a piece inside a goal still counts as on the pitch.
        MatchWatch.AddTo(player, level => level.GetComponent<PitchInfo>() is { } pitch
            ? new Vector2(pitch.Width * 0.5f, (pitch.Length * 0.5f) + pitch.GoalDepth)
            : Vector2.Zero);
        var score = (Player: 0, Bots: 0);
        // Keeps only the latest score, which after the last goal is the final one.
        GameManager.onUpdateScore += (p, b) => score = (p, b);

        // Ten game minutes is far more than a first-level match takes.
        Assert.True(host.RunUntil(() => player.Stats.Matches == 1, 10 * 60 * 50), string.Join("\n", player.Stats.SummaryLines()));

        var stats = player.Stats;
        Assert.Equal(1, stats.Wins + stats.Losses);
        // The match ran on the code's default target but is measured against the shipped one, so
        // this also fails when the two drift apart.
        Assert.Equal(Shipped.GamePlay.needScoreToWin, Math.Max(score.Player, score.Bots));
        Assert.Equal(stats.Wins == 1, score.Player > score.Bots);
        // Assumes at most one goal a turn, so the winner needs at least as many turns as the
        // target.
        Assert.True(stats.Turns >= Shipped.GamePlay.needScoreToWin, $"{stats.Turns} turns");

        // Every turn settled within a few seconds (the watch also reports one that never does, or a piece off the pitch).
        Assert.Equal(stats.Turns, stats.TurnsEnded);
        Assert.InRange(stats.MeanTurnSeconds, 1.0, 10.0);
        Assert.True(stats.Problems == 0, string.Join("\n", log.Messages(LogLevel.Error)));
        Assert.Empty(log.Messages(LogLevel.Error));
    }

    /// <summary>
    /// Each row gives the bad JSON and the field the warning must name. Where a minimum exceeds its
    /// maximum, as with 12 and 10 for the force power, neither can be called the wrong one: a
    /// single warning names the first field, and both go back to their shipped values.
    /// </summary>
    [Theory]
    // Values that would break the game outright.
    [InlineData("\"busterPerMoveCount\": 0", "busterPerMoveCount")]
    [InlineData("\"needScoreToWin\": 0", "needScoreToWin")]
    [InlineData("\"timeToGo\": -1", "timeToGo")]
    [InlineData("\"minForcePower\": 12, \"maxForcePower\": 10", "minForcePower", "maxForcePower")]
    [InlineData("\"needMinScoreToWin\": 4, \"needMaxScoreToWin\": 2", "needMinScoreToWin", "needMaxScoreToWin")]
    [InlineData("\"numberOfRays\": 0", "numberOfRays")]
    [InlineData("\"targetLayer\": 0", "targetLayer")]
    // Values that cannot be read at all: only that field falls back.
    [InlineData("\"forceMode\": \"Explode\"", "forceMode")]
    [InlineData("\"forceMode\": 99", "forceMode")]
    [InlineData("\"forcePower\": 1e39", "forcePower")]
    [InlineData("\"numberOfRays\": \"many\"", "numberOfRays")]
    [InlineData("\"numberOfRays\": 2e9", "numberOfRays")]
    [InlineData("\"sizeBall\": 5", "sizeBall")]
    // In range for their type but absurd: each would stall a match or a screen for ever.
    [InlineData("\"numberOfRays\": 2000000000", "numberOfRays")]
    [InlineData("\"needMaxScoreToWin\": 2000000000", "needMaxScoreToWin")]
    [InlineData("\"timeToGo\": 1e30", "timeToGo")]
    [InlineData("\"timeResetAfterGoal\": 1e30", "timeResetAfterGoal")]
    [InlineData("\"minMagnitudeLevelStop\": 0", "minMagnitudeLevelStop")]
    [InlineData("\"coefSoftBallRicochet\": 1e30", "coefSoftBallRicochet")]
    [InlineData("\"forcePower\": 500", "forcePower")]
    [InlineData("\"fastForwardSpeed\": 0", "fastForwardSpeed")]
    [InlineData("\"goalReplaySpeed\": 0", "goalReplaySpeed")]
    [InlineData("\"replaySlowMotionSpeed\": -1", "replaySlowMotionSpeed")]
    [InlineData("\"replayBufferSeconds\": 1e9", "replayBufferSeconds")]
    [InlineData("\"cornerRepeatKickShare\": 2", "cornerRepeatKickShare")]
    [InlineData("\"wallNudgeSpeed\": 1e30", "wallNudgeSpeed")]
    // Past what has been soaked clean: a top speed that puts the ball through a wall; freeing turns the wrong way round.
    [InlineData("\"maxPieceSpeed\": 60", "maxPieceSpeed")]
    [InlineData("\"maxPieceSpeed\": 25", "maxPieceSpeed")]
    [InlineData("\"freeShotMinDegrees\": 90, \"freeShotMaxDegrees\": 30", "freeShotMinDegrees", "freeShotMaxDegrees")]
    public void ABadValueIsReportedOnceByFileLineAndFieldAndTheShippedValueIsUsed(string json, string field, string? other = null)
    {
        using var log = Log.Capture();

        // A good value beside the bad one: the rest of the file is still used.
        var config = LoadFrom(json + ", \"cornerForce\": 7");

        Assert.NotNull(config);
        var warning = Assert.Single(log.Messages(LogLevel.Warning));
        var line = File.ReadAllLines(Path.Combine(_root, "GameConfig.json")).ToList().FindIndex(l => l.Contains($"\"{field}\"", StringComparison.Ordinal)) + 1;
        Assert.StartsWith($"Asset file 'GameConfig.json', line {line}, field 'GamePlay.{field}': ", warning, StringComparison.Ordinal);
        Assert.Contains("the shipped value", warning, StringComparison.Ordinal);
        Assert.Empty(log.Messages(LogLevel.Error));
        // Compared with the shipped copy and not with a number, so retuning the game does not
        // break the rows.
        Assert.Equal(Value(Shipped.GamePlay, field), Value(config.GamePlay, field));
        if (other is not null)
        {
            Assert.Equal(Value(Shipped.GamePlay, other), Value(config.GamePlay, other));
        }

        Assert.Equal(7f, config.GamePlay.cornerForce);
        // This field is not in the written file at all, so it shows that absent fields take the
        // shipped value too.
        Assert.Equal(Shipped.GamePlay.coefSoftBallForce, config.GamePlay.coefSoftBallForce);
    }

    [Fact]
    public void GoodValuesAreKeptWithoutAWord()
    {
        using var log = Log.Capture();

        // Both ends of the distance range are 6, which shows that equal ends are accepted and
        // makes the resulting coefficient exact.
        var config = LoadFrom("\"needScoreToWin\": 5, \"timeToGo\": 0.5, \"_minDistanceCoefForce\": 6, \"_maxDistanceCoefForce\": 6, \"forceMode\": \"VelocityChange\"");

        Assert.Equal(5, config!.GamePlay.needScoreToWin);
        Assert.Equal(0.5f, config.GamePlay.timeToGo);
        Assert.Equal(6f, config.GamePlay.distanceCoefForce);
        Assert.Equal(ForceMode.VelocityChange, config.GamePlay.forceMode);
        Assert.Empty(log.Messages(LogLevel.Warning));
    }

    /// <summary>
    /// The rows cover three depths of damage: a whole section that is null, a misspelt field name,
    /// and an unreadable colour two levels down. Each must give exactly one warning that carries
    /// the full dotted path.
    /// </summary>
    [Theory]
    [InlineData("{ \"$type\": \"GameConfig\", \"GamePlay\": null }", "field 'GamePlay': is null")]
    [InlineData("{ \"$type\": \"GameConfig\", \"GamePlay\": { \"forcePowr\": 3 } }", "field 'GamePlay.forcePowr': a GamePlayVariablesEditor has no such field")]
    [InlineData("{ \"$type\": \"GameConfig\", \"Popup\": { \"SettingIconColor\": { \"OnIconColor\": \"pink\" } } }", "field 'Popup.SettingIconColor.OnIconColor': \"pink\"")]
    public void ABrokenSectionOrAStrayFieldIsReportedAndTheRestStaysShipped(string file, string expected)
    {
        Write("GameConfig.json", file);
        using var log = Log.Capture();

        var config = GameConfig.Instance!;

        Assert.Contains(expected, Assert.Single(log.Messages(LogLevel.Warning)), StringComparison.Ordinal);
        Assert.Equal(Shipped.GamePlay.forcePower, config.GamePlay.forcePower);
        Assert.Equal(Shipped.Popup.SettingIconColor!.OnIconColor, config.Popup.SettingIconColor!.OnIconColor);
    }

    [Fact]
    public void AMissingAssetIsReportedNamingTheFileAndTheShippedValuesAreUsed()
    {
        // Only the root is set and nothing is written, so the folder exists but holds no
        // configuration. That is logged as an error, unlike a bad value, which is a warning.
        AssetDatabase.ResourceRoot = _root;
        using var log = Log.Capture();

        var config = GameConfig.Instance;

        Assert.NotNull(config);
        Assert.Equal(Shipped.GamePlay.forcePower, config.GamePlay.forcePower);
        Assert.Equal(Shipped.GamePlay.targetLayer, config.GamePlay.targetLayer);
        Assert.Contains(
            "[SingletonConfigAsset] Something is wrong. Can't find the object - Turnball.Game.Core.GameConfig. Make sure it's on the Resources folder. "
            + $"Config/GameConfig.json is missing from {_root}; the shipped values are used.",
            log.Messages(LogLevel.Error));
        // The fallback is kept as the instance, so asking again returns the same object and does
        // not build another.
        Assert.Same(config, GameConfig.Instance);
    }

    [Fact]
    public void TheShippedConfigurationLoadsCleanly()
    {
        AssetDatabase.ResourceRoot = Path.Combine(AppContext.BaseDirectory, "Resources");
        using var log = Log.Capture();

        var config = GameConfig.Instance;
        var assets = AssetDatabase.LoadAll<ConfigAsset>();

        Assert.NotNull(config);
        // Looked at only after both loads, so a complaint about any shipped asset fails the test,
        // not just one about GameConfig.
        Assert.Empty(log.Messages(LogLevel.Warning).Concat(log.Messages(LogLevel.Error)));
        Assert.InRange(config.GamePlay.needScoreToWin, config.GamePlay.needMinScoreToWin, config.GamePlay.needMaxScoreToWin);
        // Adding or removing a shipped configuration asset changes this count, so update it along
        // with the files.
        Assert.Equal(13, assets.Count);
    }

    /// <summary>
    /// Pairs a weight list with the part of the warning that starts at the field name. The faults
    /// are a total of zero, a negative weight, an oversized one, an unknown kind and an empty list.
    /// </summary>
    public static TheoryData<string, string> BadWeights => new()
    {
        { "[{ \"objectRandom\": \"Stand\", \"chance\": 0 }, { \"objectRandom\": \"RunToBall\", \"chance\": 0 }]", "_chanceAction': has no weight above 0" },
        { "[{ \"objectRandom\": \"Stand\", \"chance\": -3 }, { \"objectRandom\": \"RunToBall\", \"chance\": 5 }]", "_chanceAction[0].chance': -3 is below 0" },
        { "[{ \"objectRandom\": \"Stand\", \"chance\": 2000000000 }, { \"objectRandom\": \"RunToBall\", \"chance\": 20 }]", "_chanceAction[0].chance': 2000000000 is too large" },
        { "[{ \"objectRandom\": \"Stand\", \"chance\": 99 }, { \"objectRandom\": 77, \"chance\": 20 }]", "_chanceAction[1].objectRandom': 77 is not a known kind" },
        { "[]", "_chanceAction': is empty" },
    };

    [Theory]
    [MemberData(nameof(BadWeights))]
    public void AWeightListWithAFaultIsReportedOncePerLoadAndComesBackAsShipped(string list, string expected)
    {
        // With two dollar signs only the doubled braces insert the list; the single ones are plain
        // JSON.
        Write("Bots/BotChanceAction.json", $$"""{ "$type": "BotChanceAction", "_chanceAction": {{list}} }""");
        using var log = Log.Capture();

        // Every level's bots ask for the weights: the fault is still told once.
        for (var i = 0; i < 14; i++)
        {
            Turnball.Content.Bots.BotContent.ChanceAction();
        }

        var warning = Assert.Single(log.Messages(LogLevel.Warning));
        Assert.Contains(expected, warning, StringComparison.Ordinal);
        Assert.Empty(log.Messages(LogLevel.Error));
        var shipped = (BotChanceAction)AssetDatabase.ShippedCopy(typeof(BotChanceAction))!;
        var loaded = Assert.Single(AssetDatabase.Loaded<BotChanceAction>());
        // Kinds and weights are compared in order over the whole list. One bad entry therefore
        // brings back the full shipped list, and the good entries beside it are not kept.
        Assert.Equal(shipped.ChanceAction.Select(i => (i.objectRandom, i.chance)), loaded.ChanceAction.Select(i => (i.objectRandom, i.chance)));
    }

    [Fact]
    public void ACoinFlightThatWouldNeverLandGetsTheShippedTiming()
    {
        Write("Collectables/CoinAnimation.json", """
            {
              "$type": "CollectableAnimationData",
              "m_SendingAnimationData": {
                "m_ThirdStage": { "Time": 1e30 },
                "m_FirstStage": { "ScaleEase": "Wobble", "Time": 0.3 }
              }
            }
            """);
        using var log = Log.Capture();

        var data = Assert.Single(AssetDatabase.LoadAll<CollectableAnimationData>());

        var warnings = log.Messages(LogLevel.Warning).ToList();
        Assert.True(warnings.Count == 2, string.Join("\n", warnings));
        // The full text is matched, so the shipped time of 0.55 and the limits of 0 to 5 are fixed
        // here as well; retuning either means changing this line.
        Assert.Contains("Asset file 'Collectables/CoinAnimation.json', line 4, field 'm_SendingAnimationData.m_ThirdStage.Time': 1E+30 is outside 0 to 5; the shipped value 0.55 is used.", warnings);
        Assert.Contains(warnings, w => w.Contains("field 'm_SendingAnimationData.m_FirstStage.ScaleEase': \"Wobble\" is not one of", StringComparison.Ordinal));
        var shipped = (CollectableAnimationData)AssetDatabase.ShippedCopy(typeof(CollectableAnimationData))!;
        Assert.Equal(shipped.SendingAnimationData.ThirdStage.Time, data.SendingAnimationData.ThirdStage.Time);
        Assert.Equal(shipped.SendingAnimationData.FirstStage.ScaleEase, data.SendingAnimationData.FirstStage.ScaleEase);
        Assert.Equal(0.3f, data.SendingAnimationData.FirstStage.Time);
    }

    [Fact]
    public void APowerUpTipKeepsTheShippedTextOfABadField()
    {
        // The action cannot be read, the title is valid and the message is left out, so one file
        // shows a fallback, a kept value and a default.
        Write("Busters/Info/01_BigBall.json", """{ "$type": "BusterInfo", "busterAction": "Fly", "title": "Huge Ball" }""");
        using var log = Log.Capture();

        var info = Assert.Single(AssetDatabase.LoadAll<BusterInfo>());

        Assert.Contains("field 'busterAction': \"Fly\" is not one of", Assert.Single(log.Messages(LogLevel.Warning)), StringComparison.Ordinal);
        // The unreadable action comes back as BigBall, so the fallback is the shipped tip for this
        // very file, while the new title survives.
        Assert.Equal((BusterAction.BigBall, "Huge Ball"), (info.busterAction, info.title));
        Assert.StartsWith("The ball grows", info.message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("\"forcePower\": 3, \"forcePower\": \"x\"", "line 5, field 'GamePlay.forcePower': \"x\" is not a number; the shipped value 2.8 is used.", 2.8f)]
    [InlineData("\"forcePower\": 3, \"forcePower\": 99", "line 5, field 'GamePlay.forcePower': 99 is outside 0 to 6; the shipped value 2.8 is used.", 2.8f)]
    [InlineData("\"forcePower\": 99, \"forcePower\": 3", null, 3f)]
    public void AFieldGivenTwiceIsReadOnceTheLastTimeAndABadValueNamesTheShippedOne(string fields, string? told, float value)
    {
        using var log = Log.Capture();

        var config = LoadFrom(fields);

        Assert.NotNull(config);
        Assert.Equal(value, config.GamePlay.forcePower);
        var warnings = log.Messages(LogLevel.Warning).ToList();
        Assert.Contains("Asset file 'GameConfig.json', line 5, field 'GamePlay.forcePower': is given more than once; the last one is used.", warnings);
        if (told is not null)
        {
            Assert.Contains("Asset file 'GameConfig.json', " + told, warnings);
        }

        Assert.Equal(told is null ? 1 : 2, warnings.Count);
    }

    /// <summary>Every configuration file the game ships, by its path under the resources (levels have their own reader).</summary>
    public static TheoryData<string> ShippedAssetFiles()
    {
        // xUnit collects this data without a test instance, so it reads the default root and not
        // the temporary one a test sets. Ordinal sorting keeps the cases in the same order on
        // every machine.
        var root = AssetDatabase.DefaultResourceRoot;
        var files = new TheoryData<string>();
        foreach (var file in Directory.GetFiles(root, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            // Forward slashes on every platform let the Levels/ prefix match and keep the case
            // names the same.
            var relative = Path.GetRelativePath(root, file).Replace('\\', '/');
            if (!relative.StartsWith("Levels/", StringComparison.Ordinal))
            {
                files.Add(relative);
            }
        }

        return files;
    }

    [Theory]
    [MemberData(nameof(ShippedAssetFiles))]
    public void NullInEveryFieldOfAConfigurationFileIsReportedAndTheShippedValueIsUsed(string relative)
    {
        var shippedText = File.ReadAllText(Path.Combine(AssetDatabase.DefaultResourceRoot, relative));
        // Comments and trailing commas are accepted here, so a shipped file that contains them can
        // still be parsed.
        var options = new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true };
        var paths = new List<string>();
        NodePaths(System.Text.Json.Nodes.JsonNode.Parse(shippedText, documentOptions: options)!, "", paths);
        // Only the top-level type marker and name are left out; a field called Name deeper down
        // has a longer path and is still tried.
        paths.RemoveAll(p => p is "$type" or "Name");
        // Without this, a file that yielded no paths would pass with nothing tested.
        Assert.NotEmpty(paths);

        foreach (var path in paths)
        {
            // Parsed afresh for each path, so just one field is null at a time and the previous
            // change does not carry over.
            var root = System.Text.Json.Nodes.JsonNode.Parse(shippedText, documentOptions: options)!;
            SetNull(root, path);
            Write(relative, root.ToJsonString());
            using var log = Log.Capture();

            var loaded = AssetDatabase.Load<ConfigAsset>(relative);

            Assert.NotNull(loaded);
            var shipped = AssetDatabase.ShippedCopy(loaded.GetType(), relative);
            var told = string.Join("\n", log.Messages(LogLevel.Warning).Concat(log.Messages(LogLevel.Error)));
            // Comparing the whole asset as JSON catches a null that slipped through and also any
            // other field upset by the repair.
            Assert.True(AssetDatabase.ToJson(shipped)!.ToJsonString() == AssetDatabase.ToJson(loaded)!.ToJsonString(), $"{path} = null reached the asset; told: {told}");
            // Exactly one message is allowed. An empty log also splits into one piece, but then
            // fails the check for the field name.
            Assert.True(told.Split('\n').Length == 1 && told.Contains($"field '{path}': ", StringComparison.Ordinal) && told.Contains("null", StringComparison.Ordinal) && told.EndsWith(" is used.", StringComparison.Ordinal), $"{path} = null: {told}");
        }
    }

    [Fact]
    public void NullInEveryFieldOfATuningIsReportedAndTheShippedValueIsUsed()
    {
        var shippedText = File.ReadAllText(Path.Combine(AssetDatabase.DefaultResourceRoot, "Config", "GameConfig.json"));
        var options = new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true };
        var paths = new List<string>();
        NodePaths(System.Text.Json.Nodes.JsonNode.Parse(shippedText, documentOptions: options)!, "", paths);
        paths.RemoveAll(p => p is "$type" or "Name");
        var tuning = Path.Combine(_root, "tuning.json");
        var expected = AssetDatabase.ToJson(Shipped)!.ToJsonString();

        foreach (var path in paths)
        {
            var root = System.Text.Json.Nodes.JsonNode.Parse(shippedText, documentOptions: options)!.AsObject();
            // The tuning is read into a configuration that already exists, so it goes in without
            // the type marker that an asset file carries.
            root.Remove("$type");
            SetNull(root, path);
            File.WriteAllText(tuning, root.ToJsonString());
            // Each pass starts from the shipped values again, so a change made by one tuning
            // cannot hide or cause a failure in the next.
            var config = Shipped;
            using var log = Log.Capture();

            config.ReadTuning(tuning, "tuning.json");

            var told = string.Join("\n", log.Messages(LogLevel.Warning).Concat(log.Messages(LogLevel.Error)));
            Assert.True(expected == AssetDatabase.ToJson(config)!.ToJsonString(), $"{path} = null reached the configuration; told: {told}");
            // Looser than the asset file test: the log must name the field and mention null, but
            // the number of messages and their ending are left open.
            Assert.True(told.Contains($"field '{path}': ", StringComparison.Ordinal) && told.Contains("null", StringComparison.Ordinal), $"{path} = null: {told}");
        }
    }

    /// <summary>
    /// Adds a container before its contents, so whole sections and lists get nulled as well as
    /// single values. An object A holding a list B with one item gives A, A.B and A.B[0]. The root
    /// has an empty path and is left out; a null child is listed but not entered, as it matches
    /// neither case.
    /// </summary>
    private static void NodePaths(System.Text.Json.Nodes.JsonNode node, string path, List<string> into)
    {
        if (path.Length > 0)
        {
            into.Add(path);
        }

        switch (node)
        {
            case System.Text.Json.Nodes.JsonObject o:
                foreach (var (name, child) in o)
                {
                    NodePaths(child!, path.Length == 0 ? name : path + "." + name, into);
                }

                break;
            case System.Text.Json.Nodes.JsonArray a:
                for (var i = 0; i < a.Count; i++)
                {
                    NodePaths(a[i]!, $"{path}[{i}]", into);
                }

                break;
        }
    }

    /// <summary>
    /// Follows a path made by NodePaths. The pattern drops each dot but splits before a bracket
    /// without consuming it, so A.B[0] becomes A, B and [0]. A field name that itself contained a
    /// dot or bracket would be split wrongly.
    /// </summary>
    private static void SetNull(System.Text.Json.Nodes.JsonNode root, string path)
    {
        var parts = System.Text.RegularExpressions.Regex.Split(path, @"\.|(?=\[)");
        var node = root;
        // Stops one part short, because a JSON null has no node of its own and can only be set
        // through the parent that holds it.
        foreach (var part in parts[..^1])
        {
            node = part.StartsWith('[') ? node.AsArray()[Index(part)]! : node.AsObject()[part]!;
        }

        if (parts[^1].StartsWith('['))
        {
            node.AsArray()[Index(parts[^1])] = null;
        }
        else
        {
            node.AsObject()[parts[^1]] = null;
        }
    }

    /// <summary>
    /// Strips the brackets, so [12] gives 12; text that is not a number throws.
    /// </summary>
    private static int Index(string part) => int.Parse(part.Trim('[', ']'), System.Globalization.CultureInfo.InvariantCulture);
}
