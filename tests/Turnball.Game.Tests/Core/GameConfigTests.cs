using System.Numerics;
using Turnball.Engine.Assets;
using Turnball.Engine.Core;
using Turnball.Engine.Logging;
using Turnball.Game.Core;
using Turnball.Game.Util;

namespace Turnball.Game.Tests.Core;

[Collection("World")]
public sealed class GameConfigTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "turnball-config-" + Guid.NewGuid().ToString("N"));

    public GameConfigTests()
    {
        StaticState.ResetAll();
        Directory.CreateDirectory(_root);
    }

    public void Dispose()
    {
        StaticState.ResetAll();
        Directory.Delete(_root, recursive: true);
    }

    private GameConfig? LoadFrom(string gamePlayJson)
    {
        File.WriteAllText(Path.Combine(_root, "GameConfig.json"), $$"""{ "$type": "GameConfig", "GamePlay": { {{gamePlayJson}} } }""");
        AssetDatabase.ResourceRoot = _root;
        return GameConfig.Instance;
    }

    [Fact]
    public void Code_defaults_make_a_playable_game()
    {
        var config = new GameConfig();

        Assert.Equal(3, config.GamePlay.needScoreToWin);
        Assert.Equal(1f, config.GamePlay.timeToGo);
        Assert.Equal(0.3f, config.GamePlay.minMagnitudeLevelStop);
        Assert.Equal(new Vector3(1.5f), config.GamePlay.sizeBall);
        Assert.Equal(0.5f, config.Popup.m_FadeInTime);
    }

    [Theory]
    [InlineData("\"busterPerMoveCount\": 0", "GamePlay.busterPerMoveCount")]
    [InlineData("\"needScoreToWin\": 0", "GamePlay.needScoreToWin")]
    [InlineData("\"timeToGo\": -1", "GamePlay.timeToGo")]
    [InlineData("\"minForcePower\": 200, \"maxForcePower\": 100", "GamePlay.minForcePower / GamePlay.maxForcePower")]
    [InlineData("\"needMinScoreToWin\": 4, \"needMaxScoreToWin\": 2", "GamePlay.needMinScoreToWin / GamePlay.needMaxScoreToWin")]
    [InlineData("\"numberOfRays\": 0", "GamePlay.numberOfRays")]
    public void A_value_that_would_break_the_game_is_reported_and_replaced_by_its_default(string json, string field)
    {
        using var log = Log.Capture();

        var config = LoadFrom(json);

        Assert.NotNull(config);
        var warning = Assert.Single(log.Messages(LogLevel.Warning));
        Assert.StartsWith($"GameConfig 'GameConfig' (GameConfig.json): {field} ", warning, StringComparison.Ordinal);
        var defaults = new GamePlayVariablesEditor();
        Assert.Equal(defaults.busterPerMoveCount, config.GamePlay.busterPerMoveCount);
        Assert.Equal(defaults.needScoreToWin, config.GamePlay.needScoreToWin);
        Assert.Equal(defaults.timeToGo, config.GamePlay.timeToGo);
        Assert.True(config.GamePlay.minForcePower <= config.GamePlay.maxForcePower);
        Assert.True(config.GamePlay.needMinScoreToWin <= config.GamePlay.needMaxScoreToWin);
    }

    [Fact]
    public void Good_values_are_kept_without_a_word()
    {
        using var log = Log.Capture();

        var config = LoadFrom("\"needScoreToWin\": 5, \"timeToGo\": 0.5, \"_minDistanceCoefForce\": 6, \"_maxDistanceCoefForce\": 6");

        Assert.Equal(5, config!.GamePlay.needScoreToWin);
        Assert.Equal(0.5f, config.GamePlay.timeToGo);
        Assert.Equal(6f, config.GamePlay.distanceCoefForce);
        Assert.Empty(log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void A_missing_asset_is_reported_and_yields_nothing()
    {
        AssetDatabase.ResourceRoot = _root;
        using var log = Log.Capture();

        Assert.Null(GameConfig.Instance);
        Assert.Contains(
            "[SingletonConfigAsset] Something is wrong. Can't find the object - Turnball.Game.Core.GameConfig. Make sure it's on the Resources folder.",
            log.Messages(LogLevel.Error));
    }

    [Fact]
    public void The_shipped_configuration_loads_cleanly()
    {
        AssetDatabase.ResourceRoot = Path.Combine(AppContext.BaseDirectory, "Resources");
        using var log = Log.Capture();

        var config = GameConfig.Instance;

        Assert.NotNull(config);
        Assert.DoesNotContain(log.Messages(LogLevel.Warning).Concat(log.Messages(LogLevel.Error)), m => m.Contains("GameConfig", StringComparison.Ordinal));
        Assert.InRange(config.GamePlay.needScoreToWin, config.GamePlay.needMinScoreToWin, config.GamePlay.needMaxScoreToWin);
    }

    [Fact]
    public void A_weight_list_with_nothing_positive_gets_equal_weights()
    {
        var asset = new GameConfig { Name = "BotWeights" };
        var items = new List<Item<string>> { new("a", 0), new("b", -3) };
        using var log = Log.Capture();

        Assert.False(new ConfigCheck(asset).Weights("_chanceAction", items));

        Assert.All(items, i => Assert.Equal(1, i.chance));
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains("_chanceAction has no positive weight", StringComparison.Ordinal));
    }
}
