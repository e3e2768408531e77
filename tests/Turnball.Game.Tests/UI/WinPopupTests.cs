/*
 * Plays a match to its end by raising goal events, then checks what the win popup offers and pays.
 * Bot goals are raised first, so that they already count when the third player goal reaches
 * needScoreToWin. The test then taps one button and compares the coins with the balance before the
 * tap.
 */
using Turnball.Engine.Storage;
using Turnball.Game.Core;
using Turnball.Game.Tests.UI.Settings;
using Turnball.Game.UI;

namespace Turnball.Game.Tests.UI;

/// <summary>The win popup after a real match: the doubled claim is the reward of a clean win.</summary>
[Collection("World")]
public sealed class WinPopupTests
{
    /// <summary>
    /// The doubled claim pays 2 x 275 = 550. A single goal let in swaps that button for the hint,
    /// while Button_Next pays 275 either way.
    /// </summary>
    [Theory]
    [InlineData(0, true, "Button_x2Claim", 550)]
    [InlineData(0, true, "Button_Next", 275)]
    [InlineData(1, false, "Button_Next", 275)]
    [InlineData(2, false, "Button_Next", 275)]
    public void ClaimX2IsOfferedOnlyAfterACleanWin(int letIn, bool offered, string pressed, int paid)
    {
        using var game = new GameScreens();
        GameConfig.Instance!.GamePlay.needScoreToWin = 3;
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
        // The popup is shown before its buttons can be used, so the tap has to wait for this.
        Assert.True(game.Host.RunUntil(() => win.m_ButtonNextLevel!.Interactable, 120), "the win popup never woke");
        Assert.Equal(offered, win.IsCleanWin);
        Assert.Equal(offered, game.Child(win, "Button_x2Claim").ActiveInHierarchy);
        Assert.Equal(!offered, game.Child(win, "ClaimHint").ActiveInHierarchy);
        Assert.True(game.Child(win, "Button_Next").ActiveInHierarchy);

        var before = Prefs.GetInt("Coin");
        game.Tap(win, pressed);
        Assert.True(game.Host.RunUntil(() => game.Start.IsShown && !win.IsShown, 60 * 8), "no next level after the reward");
        Assert.Equal(before + paid, Prefs.GetInt("Coin"));
    }
}
