using System.Collections;
using Turnball.Engine.Core;
using Turnball.Engine.Logging;
using Turnball.Engine.Storage;
using Turnball.Engine.Tweening;
using Turnball.Game.Services;
using Turnball.Game.UI;

namespace Turnball.Game.Core;

/// <summary>
/// The spine of the game: owns the level-flow events, keeps the level number, runs start-up and level
/// loads, turns the start-turn tap into the timed start of play, and decides what a win, a loss or a
/// continue leads to. It never touches the pieces; they follow its events.
/// </summary>
public class GameManager : Singleton<GameManager>
{
    private bool m_CanContinue;
    private LevelSaver? m_LevelSaver;
    private Tween? _startPlayTween;
    private Routine? _onlineCountdown;

    // The countdown to play, kept and played again at every PLAY TURN press.
    private Tween? _startPlayCall;
    private Action? _levelPlay;
    private bool _loading;
    private int _levelLoads;

    static GameManager()
    {
        StaticState.Register(static () =>
        {
            onGameReset = null;
            onLevelLoaded = null;
            onLevelStarted = null;
            onLevelBeforePlay = null;
            onLevelPlay = null;
            onLevelStop = null;
            onUpdateScore = null;
            onLevelCompleted = null;
            onLevelFailed = null;
            onLevelContinued = null;
            onGoal = null;
        });
    }

    /// <summary>At start-up and at the start of every level load: popups close, the HUD resets.</summary>
    public static event Action? onGameReset;

    /// <summary>The level number (1-based) to show, one frame after <see cref="onGameReset"/>.</summary>
    public static event Action<int>? onLevelLoaded;

    /// <summary>The start popup has closed: play begins.</summary>
    public static event Action? onLevelStarted;

    /// <summary>The start-turn button was tapped: aiming locks, bots show their plans.</summary>
    public static event Action? onLevelBeforePlay;

    /// <summary>Every piece launches now.</summary>
    public static event Action? onLevelPlay;

    /// <summary>The turn is over (nothing moves, or the pitch was reset after a goal).</summary>
    public static event Action? onLevelStop;

    /// <summary>(playerScore, botScore) after every goal.</summary>
    public static event Action<int, int>? onUpdateScore;

    public static event Action? onLevelCompleted;

    public static event Action? onLevelFailed;

    public static event Action? onLevelContinued;

    /// <summary>Raised by the goals themselves with the side that scored (a callback, not an event, so they can).</summary>
    public static Action<GoalGateType>? onGoal { get; set; }

    /// <summary>
    /// The number of the level being played (after a win, already the next one); 0 until the store was
    /// first read at a level load.
    /// </summary>
    public int CurrentLevel
    {
        get
        {
            if (m_LevelSaver is null)
            {
                m_LevelSaver = NewSaver();
                m_LevelSaver.LoadLevel();
            }

            return m_LevelSaver.CurrentLevel;
        }
    }

    /// <summary>Whether a failure may still offer the continue popup in this level load.</summary>
    public bool CanContinue => m_CanContinue;

    /// <summary>A level load was asked for and its level is not loaded yet.</summary>
    public bool IsLoadingLevel => _loading;

    /// <summary>Level loads started so far in this run; a caller waiting to load one can tell whether another came first.</summary>
    public int LevelLoads => _levelLoads;

    /// <summary>The start of play is counting down after the start-turn tap.</summary>
    public bool IsStartOfPlayPending => _startPlayTween is { IsActive: true } || _onlineCountdown is { IsRunning: true };

    private static GamePlayVariablesEditor? gamePlay => GameConfig.Instance?.GamePlay;

    protected override void OnAwakeEvent()
    {
        base.OnAwakeEvent();
        m_LevelSaver ??= NewSaver();
    }

    /// <summary>
    /// The stored progress, or for a run started at a chosen level (the command line's --level) a number
    /// kept in memory: that run goes on from there (the next level after a win, the same after a loss)
    /// and the stored progress stays exactly as it was.
    /// </summary>
    private static LevelSaver NewSaver()
    {
        if (LevelManager.StartLevelOverride is { } chosen)
        {
            LevelManager.StartLevelOverride = null;
            return new LevelSaver(chosen);
        }

        return new LevelSaver();
    }

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        ResetGame();
        StartRoutine(waitAndLoadStartLevel());
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();

        // A countdown to play must not fire into a game that is gone.
        cancelStartOfPlay();
    }

    public void ResetGame()
    {
        m_CanContinue = true;

        // A win whose reward was never claimed (the run was closed on the win screen, or left it) pays now.
        if (!StorageManager.IsInstanceNull)
        {
            StorageManager.Instance.PayRewardDue();
        }

        // A turn tapped just before leaving the match must not launch under the next start popup.
        cancelStartOfPlay();
        onGameReset?.Invoke();
    }

    /// <summary>
    /// Fades the cover in, reloads the stored level behind it, fades out. One load at a time: a second
    /// request before the first has loaded its level is dropped (leaving the match while a reward's coins
    /// fly, say, where the coins' own end would ask again).
    /// </summary>
    public void LoadLevel()
    {
        if (_loading)
        {
            Log.Info("A level load is already under way; the second request is dropped.");
            return;
        }

        _loading = true;
        _levelLoads++;
        cancelStartOfPlay();
        GameTransition.Instance.DoTransition(startLevelLoad);
    }

    public void NextLevel()
    {
        Saver.AddLevelAndSave();
        LoadLevel();
    }

    /// <summary>A manual step back (no component calls it).</summary>
    public void PreviousLevel()
    {
        Saver.RemoveLevelAndSave();
        LoadLevel();
    }

    public void StartLevel() => onLevelStarted?.Invoke();

    public void OnBeforeLevelPlay()
    {
        onLevelBeforePlay?.Invoke();
        var delay = gamePlay?.timeToGo ?? 1f;
        _levelPlay ??= LevelPlay;
        if (FriendMatch.IsOnline)
        {
            // Against a friend's game the countdown runs on physics steps: both games launch on the same step of
            // their pitch, however their frames fall (a paused game holds the physics, so it waits too).
            _onlineCountdown = StartRoutine(PlayAfterSteps(Math.Max(1, (int)MathF.Round(delay / Time.FixedDeltaTime))));
            return;
        }

        _startPlayTween = Tweens.DelayedCall(ref _startPlayCall, delay, _levelPlay, realTime: true).SetTarget(this);
    }

    private IEnumerator PlayAfterSteps(int steps)
    {
        for (var i = 0; i < steps; i++)
        {
            yield return Wait.NextPhysicsStep;
        }

        _onlineCountdown = null;
        LevelPlay();
    }

    /// <summary>The countdown to play stands still while the game is paused, and goes on from there.</summary>
    public void HoldStartOfPlay(bool hold)
    {
        if (_startPlayTween is not { IsActive: true } countdown)
        {
            return;
        }

        if (hold)
        {
            countdown.Pause();
        }
        else
        {
            countdown.Play();
        }
    }

    public void LevelStop() => onLevelStop?.Invoke();

    public void UpdateScore(int playerScore, int botScore) => onUpdateScore?.Invoke(playerScore, botScore);

    public void LevelCompleted()
    {
        // A goal in the moment between leaving the match and its reload ends nothing: the match was left.
        if (_loading)
        {
            Log.Info("The match was left before this win; it does not count.");
            return;
        }

        onLevelCompleted?.Invoke();
        OpenPopup(PopupNames.LevelWin);

        // Stored at once, with the reward it earned in the same write: quitting during the reward still
        // resumes at the next level, and a kill at any moment never keeps the level without its coins.
        Prefs.Together(() =>
        {
            Saver.AddLevelAndSave();
            if (!StorageManager.IsInstanceNull)
            {
                StorageManager.Instance.RewardDue = Popup_LevelWin.Reward;
            }
        });
    }

    public void LevelFailed(bool withContinue)
    {
        if (_loading)
        {
            Log.Info("The match was left before this loss; it does not count.");
            return;
        }

        if (withContinue && m_CanContinue)
        {
            m_CanContinue = false;
            OpenPopup(PopupNames.LevelFailedWithContinue);
        }
        else
        {
            Popups?.ClosePopup(PopupNames.LevelFailedWithContinue);
            OpenPopup(PopupNames.LevelFailed);
        }

        onLevelFailed?.Invoke();
    }

    public virtual void LevelContinued()
    {
        m_CanContinue = false;
        onLevelContinued?.Invoke();
    }

    internal void WinLevel() => LevelCompleted();

    internal void LoseLevel() => LevelFailed(true);

    private void LevelPlay()
    {
        _startPlayTween = null;
        onLevelPlay?.Invoke();
    }

    private void cancelStartOfPlay()
    {
        Tweens.Kill(this);
        _startPlayTween = null;
        StopRoutine(_onlineCountdown);
        _onlineCountdown = null;
    }

    private LevelSaver Saver
    {
        get
        {
            _ = CurrentLevel;
            return m_LevelSaver!;
        }
    }

    private static ILevelPopups? Popups => World.Current?.FindFirstComponent<ILevelPopups>(includeInactive: true);

    private static void OpenPopup(string name)
    {
        var popups = Popups;
        if (popups is null)
        {
            Log.Warning($"No popup manager in the scene to open {name}.");
            return;
        }

        popups.OpenPopup(name);
    }

    private void startLevelLoad()
    {
        if (IsActiveAndEnabled)
        {
            StartRoutine(waitAndLoadLevel());
        }
        else
        {
            _loading = false;
        }
    }

    private IEnumerator waitAndLoadStartLevel()
    {
        var frame = Time.FrameCount;
        while (Time.FrameCount == frame)
        {
            // Started from the first-frame hook, a plain frame wait would resume later this same frame.
            yield return null;
        }

        RaiseLevelLoaded();
        GameTransition.Instance.DoStartTransition();
    }

    private IEnumerator waitAndLoadLevel()
    {
        ResetGame();
        var frame = Time.FrameCount;
        while (Time.FrameCount == frame)
        {
            yield return null;
        }

        // Loaded from here on; skipping a completed tutorial level starts the next load from inside this one.
        _loading = false;
        RaiseLevelLoaded();
    }

    private void RaiseLevelLoaded()
    {
        // With nobody listening the store is not even read.
        if (onLevelLoaded is null)
        {
            return;
        }

        var level = Saver.LoadLevel();
        if (!LevelManager.IsInstanceNull && LevelManager.Instance.NumberInCycle(level) is var inCycle && inCycle != level)
        {
            Saver.GoRoundTo(inCycle);
            level = inCycle;
        }

        // A self-play run measuring one level hears that level at every load.
        if (LevelManager.StayOnLevel is { } stay)
        {
            level = stay;
        }

        onLevelLoaded(level);
    }
}
