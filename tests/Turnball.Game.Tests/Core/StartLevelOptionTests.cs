/*
 * Checks the start-level override: it picks the level that is played and shown but leaves the
 * stored progress alone. Each test passes GameScreens a set-up callback that stores level 2 and
 * sets a different override, so the two sources can be told apart. The second test then plays two
 * matches through the real popups and follows the level number from one to the next.
 */
using Turnball.Engine.Storage;
using Turnball.Game.Core;
using Turnball.Game.Tests.UI.Settings;
using Turnball.Game.UI;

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
        // Level numbers are 1-based and the list is 0-based, so level 4 is entry 3.
        Assert.Equal(LevelManager.Instance.Levels[3], LevelManager.Instance.CurrentLevel);
        Assert.Equal(4, GameManager.Instance.CurrentLevel);
        Assert.Equal(2, Prefs.GetInt("LevelSaving"));
        // The override is used up by the start, so a later load cannot jump back to it.
        Assert.Null(LevelManager.StartLevelOverride);
    }

    /// <summary>
    /// The second value is the level after one match, not after both: a win goes 5, 6, 7 and a loss
    /// stays at 5.
    /// </summary>
    [Theory]
    [InlineData(true, 6)]
    [InlineData(false, 5)]
    public void ARunStartedAtAChosenLevelGoesOnFromItAndNeverWritesTheStoredLevel(bool win, int next)
    {
        using var game = new GameScreens(() =>
        {
            Prefs.SetInt("LevelSaving", 2);
            LevelManager.StartLevelOverride = 5;
        });

        // Two rounds are needed because the first could still be right through the override alone;
        // the second must build on the level reached.
        for (var match = 0; match < 2; match++)
        {
            // Read before the match starts, since the result may move the current level on.
            var playing = GameManager.Instance.CurrentLevel;
            game.StartMatch();
            if (win)
            {
                GameManager.Instance.LevelCompleted();
            }
            else
            {
                GameManager.Instance.LevelFailed(false);
            }

            game.Host.StepSeconds(0.7f);
            if (win)
            {
                game.Tap(game.Find<Popup_LevelWin>(), "Button_Next");
            }
            else
            {
                game.Tap(game.Failed, "ButtonRestart");
            }

            var expected = playing + (win ? 1 : 0);
            // The label and the start screen must both be ready within 480 frames, eight seconds
            // at 60 frames per second. Waiting on the label too keeps the old level's screen from
            // passing.
            Assert.True(game.Host.RunUntil(() => game.Start.IsShown && game.Hud.m_LevelDisplay!.Value == $"Level {expected}", 60 * 8), $"level {expected} did not load");
            Assert.Equal(expected, GameManager.Instance.CurrentLevel);
            // IndexForLevel maps the number to a list entry, so the check does not depend on how
            // many levels there are.
            Assert.Equal(LevelManager.Instance.Levels[LevelManager.IndexForLevel(expected, LevelManager.Instance.Levels.Count)], LevelManager.Instance.CurrentLevel);
            Assert.Equal(2, Prefs.GetInt("LevelSaving"));
            game.Host.StepSeconds(0.5f);
        }

        Assert.Equal(next + (win ? 1 : 0), GameManager.Instance.CurrentLevel);
    }
}
