/*
 * Plays a win by raising goal events and checks which claim buttons the popup offers and what each
 * pays. Every case sets the tuning, lets in letIn goals, scores three, waits for the popup to
 * accept input, then taps one button and compares the coin balance. The tuning goes through a
 * temporary JSON file and ReadTuning, so the reading of that setting is covered too.
 */
using Turnball.Engine.Storage;
using Turnball.Game.Core;
using Turnball.Game.Tests.UI.Settings;
using Turnball.Game.UI;

namespace Turnball.Game.Tests.UI;

/// <summary>
/// The win popup after a real match: CLAIM x2 after every win, or, with the tuning's
/// doubleClaimNeedsCleanWin, only after a win that let no goal in (the hint in its place otherwise).
/// </summary>
[Collection("World")]
public sealed class WinPopupTests
{
    /// <summary>
    /// The reward is 275, doubled to 550 by the x2 button. The two rows with the tuning on and no
    /// goal let in show that a clean win offers both buttons, and Button_Next still pays the single
    /// amount.
    /// </summary>
    [Theory]
    [InlineData(false, 0, true, "Button_x2Claim", 550)]
    [InlineData(false, 1, true, "Button_x2Claim", 550)]
    [InlineData(false, 2, true, "Button_Next", 275)]
    [InlineData(true, 0, true, "Button_x2Claim", 550)]
    [InlineData(true, 0, true, "Button_Next", 275)]
    [InlineData(true, 1, false, "Button_Next", 275)]
    [InlineData(true, 2, false, "Button_Next", 275)]
    public void ClaimX2IsOfferedAfterEveryWinUnlessTheTuningAsksForACleanOne(bool needsCleanWin, int letIn, bool offered, string pressed, int paid)
    {
        using var game = new GameScreens();
        var tuning = Path.Combine(Path.GetTempPath(), $"turnball-tuning-{Guid.NewGuid():N}.json");
        try
        {
            if (needsCleanWin)
            {
                File.WriteAllText(tuning, "{ \"Popup\": { \"doubleClaimNeedsCleanWin\": true } }");
                GameConfig.Instance!.ReadTuning(tuning, "tuning.json");
            }

            Assert.Equal(needsCleanWin, GameConfig.Instance!.Popup.doubleClaimNeedsCleanWin);
            // Three goals are needed, so the one or two let in first cannot lose the match.
            GameConfig.Instance.GamePlay.needScoreToWin = 3;
            game.StartMatch();
            var win = game.Find<Popup_LevelWin>();
            for (var i = 0; i < letIn; i++)
            {
                GameManager.onGoal!(GoalGateType.Bot);
            }

            for (var i = 0; i < 3; i++)
            {
                GameManager.onGoal!(GoalGateType.Player);
            }

            Assert.True(win.IsShown);
            // The popup is shown before its buttons respond; a tap made earlier would be lost.
            Assert.True(game.Host.RunUntil(() => win.m_ButtonNextLevel!.Interactable, 120), "the win popup never woke");
            Assert.Equal(letIn == 0, win.IsCleanWin);
            Assert.Equal(offered, win.IsDoubleClaimOffered);
            Assert.Equal(offered, game.Child(win, "Button_x2Claim").ActiveInHierarchy);
            Assert.Equal(!offered, game.Child(win, "ClaimHint").ActiveInHierarchy);
            Assert.True(game.Child(win, "Button_Next").ActiveInHierarchy);
            Assert.Equal("+ 275", game.Child(win, "Text_Value").GetComponent<Engine.UI.Text>()!.Value);

            // Read just before the tap, so only the reward is measured.
            var before = Prefs.GetInt("Coin");
            game.Tap(win, pressed);
            Assert.True(game.Host.RunUntil(() => game.Start.IsShown && !win.IsShown, 60 * 8), "no next level after the reward");
            Assert.Equal(before + paid, Prefs.GetInt("Coin"));
        }
        finally
        {
            // Does nothing when the case wrote no tuning file, as File.Delete accepts a missing
            // file.
            File.Delete(tuning);
        }
    }
}
