/*
 * Starts the game from its real builders and checks that start-up loads exactly one level and logs
 * no errors. The first test builds only the shipped managers, the second the whole scene. Both
 * subscribe to the static onLevelLoaded event and open the log capture before building, because
 * whatever is raised or logged during the build would otherwise be missed.
 */
using Turnball.Content;
using Turnball.Content.Managers;
using Turnball.Engine.Hosting;
using Turnball.Engine.Logging;
using Turnball.Engine.Storage;
using Turnball.Game.Core;
using Turnball.Game.Services;
using Turnball.Game.Util;

namespace Turnball.Game.Tests.Core;

[Collection("World")]
public sealed class StartUpTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void TheShippedManagersStartTheGameAtTheStoredLevelBehindTheCover()
    {
        Prefs.SetInt("LevelSaving", 3);
        var loaded = new List<int>();
        GameManager.onLevelLoaded += loaded.Add;
        using var log = Log.Capture();

        _host.Build(w => ManagersBuilder.Build(w, new GameOptions { Seed = 7 }));
        _host.Step(2);

        // Comparing the full list also catches a level that loads twice within the first two
        // frames.
        Assert.Equal([3], loaded);
        Assert.Equal(7, GameRandom.CurrentSeed);
        // The cover is still up here and must be gone 120 frames (two seconds) later, which shows
        // that the transition runs to its end by itself.
        Assert.True(GameTransition.Instance.m_Background!.SceneObject.ActiveSelf);
        Assert.NotNull(GameConfig.Instance!.Audio.DefaultSoundtrack);
        Assert.NotNull(SoundManager.Instance.m_UiSoundSource);

        _host.Step(120);
        Assert.False(GameTransition.Instance.m_Background!.SceneObject.ActiveSelf);
        Assert.Empty(log.Messages(LogLevel.Error));
        Assert.Empty(log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void TheWholeSceneStartsAtLevelOneWithoutALoggedError()
    {
        var loaded = new List<int>();
        GameManager.onLevelLoaded += loaded.Add;
        using var log = Log.Capture();

        GameScene.Build(_host.World, new GameOptions { Seed = 7, Headless = true });
        _host.Step(120);

        // No level is stored or passed in the options, so the start falls to level 1.
        Assert.Equal([1], loaded);
        Assert.Equal(1, GameManager.Instance.CurrentLevel);
        Assert.Empty(log.Messages(LogLevel.Error));
    }
}
