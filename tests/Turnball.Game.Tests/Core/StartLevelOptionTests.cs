using Turnball.Engine.Storage;
using Turnball.Game.Core;
using Turnball.Game.Tests.Settings;

namespace Turnball.Game.Tests.Core;

[Collection("World")]
public sealed class StartLevelOptionTests
{
    [Fact]
    public void ALevelAskedForOnTheCommandLineIsTheOneEveryScreenShowsAndTheStoredProgressStays()
    {
        using var game = new GameScreens(() =>
        {
            Prefs.SetInt("LevelSaving", 2);
            LevelManager.StartLevelOverride = 4;
        });

        Assert.Equal("Level 4", game.Hud.m_LevelDisplay!.Value);
        Assert.Equal(LevelManager.Instance.Levels[3], LevelManager.Instance.CurrentLevel);
        Assert.Equal(2, Prefs.GetInt("LevelSaving"));
        Assert.Null(LevelManager.StartLevelOverride);
    }
}
