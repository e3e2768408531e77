using Turnball.Engine.Core;
using Turnball.Engine.Logging;
using Turnball.Game.Match;
using Turnball.Game.Services;

namespace Turnball.Game.Core;

/// <summary>
/// Two players on one screen. The choice of opponent made on the start popup (remembered between
/// runs), and the steps of a turn against a friend: player 1 aims and taps DONE, a cover hides the
/// pitch until player 2 taps READY, player 2 aims from the far end and taps DONE, a second cover asks
/// "Ready?" and its PLAY TURN launches both sides together. The orange pieces then take player 2's
/// shots instead of the bots' plans. A match against a friend pays no coins and leaves the stored
/// level as it was: coins and progress are earned against the bots.
/// </summary>
public sealed class FriendMatch : Singleton<FriendMatch>
{
    private Opponent _opponent;
    private bool _opponentRead;
    private FriendStep _step;
    private GoalGateType? _winner;

    private GoalGateType _localSide;
    private bool _started;
    private bool _hostSaysOver;

    private Action? _beginTurn;
    private Action? _levelStarted;
    private Action? _leave;

    static FriendMatch()
    {
        StaticState.Register(static () =>
        {
            onStepChanged = null;
            onOpponentChanged = null;
            onMatchOver = null;
            onOnlineDone = null;
            onOnlineTurnOver = null;
            onOnlineMatchOverHere = null;
        });
    }

    /// <summary>A turn against a friend moved to its next step (also back to none at a reset).</summary>
    public static event Action? onStepChanged;

    /// <summary>The opponent was chosen (on the start popup, or by the self-player).</summary>
    public static event Action? onOpponentChanged;

    /// <summary>A match against a friend was won, with the winning side; no coins, no progress.</summary>
    public static event Action<GoalGateType>? onMatchOver;

    /// <summary>Online, on the guest: its own game saw the match end; the host's word decides.</summary>
    public static event Action<GoalGateType>? onOnlineMatchOverHere;

    /// <summary>Online: this player tapped DONE; the network sends the commitment.</summary>
    public static event Action? onOnlineDone;

    /// <summary>Online: a turn has ended (or the match began); the two games agree on the state, then both aim.</summary>
    public static event Action? onOnlineTurnOver;

    /// <summary>Who plays the orange side in the coming or running match.</summary>
    public Opponent Opponent
    {
        get
        {
            if (!_opponentRead)
            {
                _opponentRead = true;
                _opponent = StorageManager.Instance.Opponent;
            }

            return _opponent;
        }
    }

    /// <summary>The step of the running turn against a friend; none otherwise.</summary>
    public FriendStep Step => _step;

    /// <summary>The side that won the match just ended, until the next level load.</summary>
    public GoalGateType? Winner => _winner;

    /// <summary>The orange side is played by a second player (on this screen or over the network).</summary>
    public static bool IsOn => !IsInstanceNull && Instance.Opponent is Opponent.Friend or Opponent.Online;

    /// <summary>The other side is a friend's game over the network.</summary>
    public static bool IsOnline => !IsInstanceNull && Instance.Opponent == Opponent.Online;

    /// <summary>Online: the side this machine's player plays (the host blue, the guest orange).</summary>
    public static GoalGateType LocalSide => IsInstanceNull ? GoalGateType.Player : Instance._localSide;

    /// <summary>The step of the running turn against a friend; none when there is no friend match.</summary>
    public static FriendStep CurrentStep => IsInstanceNull ? FriendStep.None : Instance._step;

    /// <summary>
    /// The side whose player aims now: <see cref="GoalGateType.Bot"/> (player 2, orange) during player 2's
    /// aim step, <see cref="GoalGateType.Player"/> (player 1, or the one player against the bots) otherwise.
    /// Everything that acts for "the player who is aiming" (the aiming control, the power-ups, the keys) asks this.
    /// </summary>
    public static GoalGateType AimingSide => IsOnline ? Instance._localSide
        : CurrentStep == FriendStep.PlayerTwoAims ? GoalGateType.Bot : GoalGateType.Player;

    /// <summary>Aiming may go on: always against the bots; against a friend only in the two aim steps.</summary>
    public static bool IsAimingOpen => !IsOn || IsAimStep(CurrentStep);

    public static bool IsAimStep(FriendStep step) => step is FriendStep.PlayerOneAims or FriendStep.PlayerTwoAims or FriendStep.OnlineAims;

    protected override void OnEnabled()
    {
        base.OnEnabled();
        _beginTurn ??= BeginTurn;
        _leave ??= Leave;
        _levelStarted ??= LevelStarted;
        GameManager.onLevelStarted += _levelStarted;
        GameManager.onLevelStop += _beginTurn;
        GameManager.onGameReset += _leave;
        LevelManager.OnLevelReady += _leave;
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        GameManager.onLevelStarted -= _levelStarted;
        GameManager.onLevelStop -= _beginTurn;
        GameManager.onGameReset -= _leave;
        LevelManager.OnLevelReady -= _leave;
    }

    /// <summary>
    /// Sets who plays the orange side; <paramref name="store"/> keeps the choice for the next run (the
    /// self-player plays the bots without touching the player's choice).
    /// </summary>
    public void ChooseOpponent(Opponent opponent, bool store = true)
    {
        if (opponent is not Opponent.Friend and not Opponent.Online)
        {
            opponent = Opponent.Bots;
        }

        // A match over the network needs the other game there: the next start begins with the choice made again.
        store &= opponent != Opponent.Online;

        _opponentRead = true;
        var changed = _opponent != opponent;
        _opponent = opponent;
        if (store)
        {
            StorageManager.Instance.Opponent = opponent;
        }

        // Switched back to the bots on a start popup reopened after the power-up list: no friend turn is running.
        if (opponent == Opponent.Bots)
        {
            SetStep(FriendStep.None);
        }

        if (changed)
        {
            onOpponentChanged?.Invoke();
        }
    }

    /// <summary>DONE: player 1 hands over to the cover, player 2 to the "Ready?" cover.</summary>
    public void Done()
    {
        switch (_step)
        {
            case FriendStep.PlayerOneAims:
                SetStep(FriendStep.PlayerTwoCover);
                break;
            case FriendStep.PlayerTwoAims:
                SetStep(FriendStep.ReadyCover);
                break;
            case FriendStep.OnlineAims:
                SetStep(FriendStep.OnlineWaits);
                onOnlineDone?.Invoke();
                break;
        }
    }

    /// <summary>Online: plays this machine's player on <paramref name="side"/> (set before the match starts).</summary>
    public void PlayOnlineAs(GoalGateType side)
    {
        _localSide = side;
        ChooseOpponent(Opponent.Online, store: false);
    }

    /// <summary>Online: both games agree on the state; this player aims (also after a match end the host's game did not see).</summary>
    public void OnlineAim()
    {
        if (_step is FriendStep.OnlineSync or FriendStep.Turn && _winner is null)
        {
            SetStep(FriendStep.OnlineAims);
        }
    }

    /// <summary>Online, on the guest: the host's game says the match is over, with its winner.</summary>
    public void HostSaysOver(GoalGateType winner)
    {
        _hostSaysOver = true;
        try
        {
            MatchOver(winner);
        }
        finally
        {
            _hostSaysOver = false;
        }
    }

    /// <summary>Online: both sides' shots are in and checked; they show, then launch together.</summary>
    public void OnlineLaunch()
    {
        if (_step != FriendStep.OnlineWaits)
        {
            return;
        }

        SetStep(FriendStep.Turn);
        GameManager.Instance.OnBeforeLevelPlay();
    }

    /// <summary>READY on the cover: player 2 aims.</summary>
    public void Ready()
    {
        if (_step == FriendStep.PlayerTwoCover)
        {
            SetStep(FriendStep.PlayerTwoAims);
        }
    }

    /// <summary>PLAY TURN on the "Ready?" cover: both sides' shots show, then launch together.</summary>
    public void PlayTurn()
    {
        if (_step != FriendStep.ReadyCover)
        {
            return;
        }

        SetStep(FriendStep.Turn);
        GameManager.Instance.OnBeforeLevelPlay();
    }

    /// <summary>The goal target was reached: the winner is named, nothing is paid or stored.</summary>
    public void MatchOver(GoalGateType winner)
    {
        // A goal in the moment between leaving the match and its reload ends nothing.
        if (!GameManager.IsInstanceNull && GameManager.Instance.IsLoadingLevel)
        {
            Log.Info("The match was left before this result; it does not count.");
            return;
        }

        // Online the host's game says when the match is over; the guest's waits for its word.
        if (IsOnline && _localSide == GoalGateType.Bot && !_hostSaysOver)
        {
            onOnlineMatchOverHere?.Invoke(winner);
            return;
        }

        _winner = winner;
        SetStep(FriendStep.None);
        onMatchOver?.Invoke(winner);
        OpenPopup(PopupNames.FriendResult);
    }

    private void OpenPopup(string name)
    {
        var popups = World.FindFirstComponent<ILevelPopups>(includeInactive: true);
        if (popups is null)
        {
            Log.Warning($"No popup manager in the scene to open {name}.");
            return;
        }

        popups.OpenPopup(name);
    }

    /// <summary>Play begins, or a turn has ended: player 1 aims next (a finished match starts no turn).</summary>
    private void BeginTurn()
    {
        if (!IsOn || _winner is not null)
        {
            return;
        }

        // The pieces can settle after a goal before the pitch is reset: the turn starts with the reset, or
        // the reset would throw both players' aims away in the middle of the hand-over.
        var level = LevelManager.IsInstanceNull ? null : LevelManager.Instance.CurrentLevel;
        var score = level != null ? level.GetComponent<CheckWinLoseGame>() : null;
        if (score != null && score.IsResetPending)
        {
            return;
        }

        if (IsOnline)
        {
            // Once per turn, and only once the level is played: a stop while it loads, or a second
            // stop of the same turn (the reset after a goal), starts nothing new.
            if (!_started || _step is not FriendStep.Turn and not FriendStep.None)
            {
                return;
            }

            SetStep(FriendStep.OnlineSync);
            onOnlineTurnOver?.Invoke();
            return;
        }

        SetStep(FriendStep.PlayerOneAims);
    }

    private void LevelStarted()
    {
        // A reload closes the start popup of the level being left, which reads as a start: online that would
        // end "turn 0" on the old pitch (its pieces sent to the friend's game) before the match's level is in.
        if (IsOnline && !GameManager.IsInstanceNull && GameManager.Instance.IsLoadingLevel)
        {
            return;
        }

        _started = true;
        BeginTurn();
    }

    private void Leave()
    {
        _started = false;
        _winner = null;
        SetStep(FriendStep.None);
    }

    private void SetStep(FriendStep step)
    {
        if (_step == step)
        {
            return;
        }

        _step = step;
        ShowPlayerOneAims(IsOnline ? _localSide == GoalGateType.Player || step == FriendStep.Turn : step != FriendStep.PlayerTwoAims);
        onStepChanged?.Invoke();

        // The cover closes itself when its button is tapped (and with every popup at a reset).
        if (step is FriendStep.PlayerTwoCover or FriendStep.ReadyCover)
        {
            OpenPopup(PopupNames.FriendCover);
        }
    }

    /// <summary>Player 1's aim lines stay on the pitch after each release; player 2 must not see them.</summary>
    private static void ShowPlayerOneAims(bool show)
    {
        var level = LevelManager.IsInstanceNull ? null : LevelManager.Instance.CurrentLevel;
        if (level == null)
        {
            return;
        }

        var footballers = level.footBallerPlayer;
        for (var i = 0; i < footballers.Count; i++)
        {
            if (footballers[i].drawPath is { } path)
            {
                path.Hidden = !show;
            }
        }
    }
}
