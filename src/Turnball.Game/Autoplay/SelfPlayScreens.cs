using Turnball.Engine.Logging;
using Turnball.Engine.Scene;
using Turnball.Engine.UI;
using Turnball.Game.Busters;
using Turnball.Game.Collectables;
using Turnball.Game.UI;
using Turnball.Game.Util.Extensions;

namespace Turnball.Game.Autoplay;

/// <summary>
/// The self-player's way through the screens: PLAY on the start screen, the reward on the win or failure
/// screen (checking that the wallet grew by what was promised), the tip card's close, and PLAY TURN.
/// </summary>
public sealed class SelfPlayScreens
{
    private readonly SelfPlayPointer _pointer;
    private readonly AutoplayStats _stats;
    private readonly Popup_LevelStart? _start;
    private readonly Popup_Game? _inGame;
    private readonly Popup_LevelWin? _win;
    private readonly Popup_LevelFailed? _failed;
    private readonly BusterInfoHolder? _tipCard;
    private readonly SceneObject? _startTurnButton;
    private bool _resultTapped;
    private int _coinsAtStart = -1;

    public SelfPlayScreens(Engine.Core.World world, SelfPlayPointer pointer, AutoplayStats stats)
    {
        _pointer = pointer;
        _stats = stats;
        _start = world.FindFirstComponent<Popup_LevelStart>(includeInactive: true);
        _inGame = world.FindFirstComponent<Popup_Game>(includeInactive: true);
        _win = world.FindFirstComponent<Popup_LevelWin>(includeInactive: true);
        _failed = world.FindFirstComponent<Popup_LevelFailed>(includeInactive: true);
        _tipCard = world.FindFirstComponent<BusterInfoHolder>(includeInactive: true);
        _startTurnButton = _inGame != null ? _inGame.SceneObject.FindDeepChild("ButtonTapToStart") : null;
    }

    /// <summary>Every screen the self-player needs is in the scene.</summary>
    public bool Complete => _start != null && _inGame != null && _win != null && _failed != null;

    public Popup_Game? InGame => _inGame;

    /// <summary>The place of the world's first match in its run (see <see cref="AutoPlayer.MatchIndex"/>).</summary>
    public int MatchIndex { get; set; }

    /// <summary>Raised each time a match's reward has landed and the next level's start screen is up.</summary>
    public event Action? MatchFinished;

    /// <summary>Between turns on the pitch: the in-game screen with PLAY TURN on it.</summary>
    public bool BetweenTurns => Shown(_inGame) && _startTurnButton != null && _startTurnButton.ActiveInHierarchy;

    /// <summary>
    /// A result or the start screen is up: true, with <paramref name="acted"/> telling whether it was
    /// tapped (and the seconds to wait after it). False when neither is up.
    /// </summary>
    public bool OnResultOrStart(out bool acted, out float wait)
    {
        wait = 0f;
        if (_coinsAtStart < 0 && Wallet is { } wallet)
        {
            _coinsAtStart = wallet.Amount;
        }

        if (Shown(_win))
        {
            acted = TakeWinReward(out wait);
            return true;
        }

        if (Shown(_failed))
        {
            acted = TakeFailReward(out wait);
            return true;
        }

        if (Shown(_start))
        {
            if (_resultTapped)
            {
                FinishMatch();
            }

            acted = TapPlay(out wait);
            return true;
        }

        acted = false;
        return false;
    }

    /// <summary>A power-up's tip card still open over the pitch is closed first, as a player would, to see and press the footballers.</summary>
    public bool CloseTipCard(out float wait)
    {
        wait = 0f;
        if (_tipCard == null || _tipCard._infoHolder is not { ActiveInHierarchy: true } || _tipCard._close is not { } close)
        {
            return false;
        }

        // A power-up whose taps found nothing is left armed for later: its card is put away without its
        // close, which would take the power-up back (the pointer still goes over the close as for a tap, so
        // the turn keeps its pace).
        if (BusterActionManager.Current is { IsArmed: true })
        {
            if (!_pointer.PassOverWidget(close.SceneObject))
            {
                return false;
            }

            _tipCard.CloseTips();
        }
        else if (!_pointer.TapWidget(close.SceneObject))
        {
            return false;
        }

        wait = 0.2f;
        return true;
    }

    public bool TapStartTurn(out float wait)
    {
        wait = 0f;
        if (_inGame!._tapToStart is not { } start)
        {
            return false;
        }

        // Kept out of sight (the demo), it is pressed as the Enter key presses it.
        var pressed = WidgetGroup.AlphaAt(start.SceneObject) <= 0f ? ScreenKeys.Press(start) : _pointer.TapWidget(start.SceneObject);
        if (!pressed)
        {
            return false;
        }

        wait = 0.3f;
        return true;
    }

    /// <summary>For the stuck report: which screens are up.</summary>
    public string Describe() => $"start {Shown(_start)}, game {Shown(_inGame)}, win {Shown(_win)}, failed {Shown(_failed)}";

    private static bool Shown(PopupBase? popup) => popup != null && popup.IsShown;

    private bool TapPlay(out float wait)
    {
        wait = 0f;
        var button = _start!.m_TapToStart;
        var group = _start.m_WidgetGroup;
        if (button == null || !button.Interactable || (group != null && group.Alpha < 0.99f))
        {
            return false;
        }

        if (!_pointer.TapWidget(button.SceneObject))
        {
            return false;
        }

        // The play button answers after its press animation, then the screen fades away.
        wait = 1f;
        return true;
    }

    private bool TakeWinReward(out float wait)
    {
        wait = 0f;
        var win = _win!;
        if (_resultTapped)
        {
            return false;
        }

        // Every other clean win takes the doubled claim, so both buttons are played. Only clean wins, whether
        // or not the configuration asks for one before offering it, so a run pays the same either way.
        var doubled = win.IsCleanWin && (MatchIndex + _stats.Wins) % 2 == 0;
        var button = doubled ? win.m_ButtonClaimX2 : win.m_ButtonNextLevel;
        if (button == null || !button.Interactable || !_pointer.TapWidget(button.SceneObject))
        {
            return false;
        }

        wait = PayReward(doubled ? 2 * Popup_LevelWin.Reward : Popup_LevelWin.Reward);
        return true;
    }

    private bool TakeFailReward(out float wait)
    {
        wait = 0f;
        var button = _failed!.m_TapToRestart;
        if (_resultTapped || button == null || !button.Interactable || !_pointer.TapWidget(button.SceneObject))
        {
            return false;
        }

        wait = PayReward(Popup_LevelFailed.Reward);
        return true;
    }

    private float PayReward(int amount)
    {
        _stats.RewardsPaid = Util.Saturating.Add(_stats.RewardsPaid, amount);
        _resultTapped = true;
        return 0.5f;
    }

    private void FinishMatch()
    {
        _resultTapped = false;
        var wallet = Wallet;
        if (wallet != null)
        {
            // A full wallet stops at the largest balance, so compare against the capped sum.
            _stats.CoinsEarned = wallet.Amount - _coinsAtStart;
            if (wallet.Amount != Util.Saturating.Add(_coinsAtStart, _stats.RewardsPaid))
            {
                _stats.Problems++;
                Log.Error($"Autoplay: the wallet grew by {_stats.CoinsEarned} coins but the rewards paid add up to {_stats.RewardsPaid}.");
            }
        }

        _stats.Matches++;
        MatchFinished?.Invoke();
    }

    private static CollectableWallet? Wallet =>
        CollectableManager.IsInstanceNull ? null : CollectableManager.Instance.GetWallet(eCollectable.Coin);
}
