/*
 * Checks the one-line hint shown when a held power-up waits for a tap while tips are off. Each
 * test builds its game through HoldingAfterATurn, which gives the power-up, passes a turn and taps
 * the power-up button, then reads the BusterTapHint and the InfoHolder panel. Settings live in the
 * shared Prefs and GameConfig.Instance, so the preference is set by the callback passed to
 * GameScreens and the configuration before the match starts.
 */
using Turnball.Engine.Storage;
using Turnball.Game.Busters;
using Turnball.Game.Core;
using Turnball.Game.Match;
using Turnball.Game.Tests.UI.Settings;

namespace Turnball.Game.Tests.UI;

/// <summary>
/// With tips off a power-up shows nothing, or, when the configuration asks for the hint, one that waits
/// for a tap still says in one line what to tap.
/// </summary>
[Collection("World")]
public sealed class TapHintTests
{
    /// <summary>
    /// The caller owns the returned game and must dispose it; the power-up is already selected and
    /// waiting for its tap.
    /// </summary>
    private static GameScreens HoldingAfterATurn(BusterAction held, bool tips, bool hintWithTipsOff = true)
    {
        var game = new GameScreens(() => Prefs.SetInt("IsSettingsEnableTips", tips ? 1 : 0));
        GameConfig.Instance!.Popup.tapHintWithTipsOff = hintWithTipsOff;
        game.StartMatch();
        LevelManager.Instance.CurrentLevel!.busterGiftSpawner!.GiveBuster(held);
        GameManager.Instance.OnBeforeLevelPlay();
        var button = game.Child(game.InGame, "BusterButton");
        // The button appears some frames after the turn begins, so this polls for up to 1200
        // frames instead of stepping a fixed number.
        Assert.True(game.Host.RunUntil(() => button.ActiveInHierarchy, 60 * 20), "the power-up button never showed");
        game.Tap(button);
        game.Host.Step(2);
        return game;
    }

    [Theory]
    [InlineData(BusterAction.PowerPlayer, "Tap one of your footballers")]
    [InlineData(BusterAction.StunPlayer, "Tap a bot")]
    [InlineData(BusterAction.BubbleGum, "Tap the pitch where the gum should go")]
    public void TheHintNamesWhatToTapUntilTheTurnStarts(BusterAction held, string line)
    {
        using var game = HoldingAfterATurn(held, tips: false);
        var hint = game.Find<BusterTapHint>();
        Assert.True(hint.IsShown);
        Assert.Equal(line, hint.Line);
        Assert.False(game.Child(game.InGame, "InfoHolder").ActiveSelf);

        // Starting the turn without having used the power-up must also take the hint away.
        GameManager.Instance.OnBeforeLevelPlay();
        Assert.False(hint.IsShown);
    }

    [Fact]
    public void TheHintGoesOnceThePowerUpHasActed()
    {
        using var game = HoldingAfterATurn(BusterAction.PowerPlayer, tips: false);
        var hint = game.Find<BusterTapHint>();
        var footballer = LevelManager.Instance.CurrentLevel!.footBallerPlayer[0];
        // Aims 0.6 above the footballer's origin, then projects to pixels, because TapAt takes
        // screen coordinates.
        var at = Turnball.Engine.Rendering.Camera.Main!.WorldToScreenPoint(footballer.Transform.Position + new System.Numerics.Vector3(0f, 0.6f, 0f));
        game.TapAt(new System.Numerics.Vector2(at.X, at.Y));
        game.Host.Step(2);

        Assert.True(footballer.GetComponent<PowerPlayer>()!.IsPowered);
        Assert.False(hint.IsShown);
    }

    /// <summary>
    /// BigBall gets no hint even with the hint asked for; PowerPlayer with tips on gets the
    /// InfoHolder panel instead; the last two have the hint switched off.
    /// </summary>
    [Theory]
    [InlineData(BusterAction.BigBall, false, true)]
    [InlineData(BusterAction.PowerPlayer, true, true)]
    [InlineData(BusterAction.PowerPlayer, false, false)]
    [InlineData(BusterAction.StunPlayer, false, false)]
    public void NoHintWhereNoneIsNeededOrAskedFor(BusterAction held, bool tips, bool hintWithTipsOff)
    {
        using var game = HoldingAfterATurn(held, tips, hintWithTipsOff);
        Assert.False(game.Find<BusterTapHint>().IsShown);
        Assert.Equal(tips, game.Child(game.InGame, "InfoHolder").ActiveSelf);
    }

    [Fact]
    public void WithTipsOffAndNoHintThePowerUpStillWaitsForItsTapAndActs()
    {
        using var game = HoldingAfterATurn(BusterAction.PowerPlayer, tips: false, hintWithTipsOff: false);
        var footballer = LevelManager.Instance.CurrentLevel!.footBallerPlayer[0];
        // Selecting the power-up must not apply it by itself, otherwise the check after the tap
        // would prove nothing.
        Assert.False(footballer.GetComponent<PowerPlayer>()!.IsPowered);
        var at = Turnball.Engine.Rendering.Camera.Main!.WorldToScreenPoint(footballer.Transform.Position + new System.Numerics.Vector3(0f, 0.6f, 0f));
        game.TapAt(new System.Numerics.Vector2(at.X, at.Y));
        game.Host.Step(2);

        Assert.True(footballer.GetComponent<PowerPlayer>()!.IsPowered);
        Assert.False(game.Find<BusterTapHint>().IsShown);
        Assert.False(game.Child(game.InGame, "InfoHolder").ActiveSelf);
    }
}
