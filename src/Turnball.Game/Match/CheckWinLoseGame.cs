using Turnball.Engine.Scene;
using Turnball.Engine.Tweening;
using Turnball.Game.Core;
using Turnball.Game.Replay;

namespace Turnball.Game.Match;

/// <summary>
/// Counts the goals of a level, publishes the score, ends the level at the goal target and otherwise
/// resets the pitch after a short pause. Against a friend the end names the winner and leaves coins
/// and progress alone.
/// </summary>
public sealed class CheckWinLoseGame : Component
{
    public Level? _level;
    private int _scorePlayer;
    private int _scoreBot;
    private Tween? _tween;

    // The wait before the reset after a goal, kept and played again at every goal.
    private Tween? _resetCall;
    private Action? _resetLevel;
    private Action? _afterReplay;
    private bool _waitingForReplay;

    public int ScorePlayer => _scorePlayer;

    public int ScoreBot => _scoreBot;

    /// <summary>A reset after a goal is waiting (or the goal's replay, which comes before it).</summary>
    public bool IsResetPending => _tween is { IsActive: true } || _waitingForReplay;

    /// <summary>The goal just scored is being shown again; its score, result and reset wait for the replay.</summary>
    public bool IsWaitingForReplay => _waitingForReplay;

    private static GamePlayVariablesEditor gamePlay => MatchConfig.GamePlay;

    protected override void SetRefs() => _level = GetComponent<Level>();

    protected override void OnEnabled() => GameManager.onGoal += ChangeScore;

    protected override void OnDisabled()
    {
        GameManager.onGoal -= ChangeScore;
        RestScore();
        _tween?.Kill(false);
        _tween = null;
        _waitingForReplay = false;
    }

    public void ChangeScore(GoalGateType goal)
    {
        var friend = FriendMatch.IsOn;
        if (goal == GoalGateType.Bot)
        {
            _scoreBot++;

            // Player 2's goal is a goal to cheer, not the bots' groan.
            if (friend)
            {
                MatchConfig.Audio.Goal();
            }
            else
            {
                MatchConfig.Audio.BotGoal();
            }
        }
        else
        {
            _scorePlayer++;
            MatchConfig.Audio.Goal();
        }

        // Where the goal is shown again first, the score, the result and the reset wait for that.
        _afterReplay ??= AfterReplay;
        if (!MatchReplay.IsInstanceNull && MatchReplay.Instance.PlayGoal(_afterReplay))
        {
            _waitingForReplay = true;
            return;
        }

        PublishScore();
    }

    private void AfterReplay()
    {
        if (!_waitingForReplay)
        {
            return;
        }

        _waitingForReplay = false;
        PublishScore();
    }

    private void PublishScore()
    {
        GameManager.Instance.UpdateScore(_scorePlayer, _scoreBot);
        var target = gamePlay.needScoreToWin;
        if (FriendMatch.IsOn && (_scorePlayer >= target || _scoreBot >= target))
        {
            FriendMatch.Instance.MatchOver(_scorePlayer >= target ? GoalGateType.Player : GoalGateType.Bot);
            return;
        }

        if (_scorePlayer >= target)
        {
            GameManager.Instance.LevelCompleted();
            return;
        }

        if (_scoreBot >= target)
        {
            GameManager.Instance.LevelFailed(false);
            return;
        }

        _tween?.Kill(false);
        _resetLevel ??= ResetLevel;
        _tween = Tweens.DelayedCall(ref _resetCall, gamePlay.timeResetAfterGoal, _resetLevel, true);
    }

    /// <summary>The wait before the reset after a goal stands still while the game is paused, and goes on from there.</summary>
    public void HoldReset(bool hold)
    {
        if (_tween is not { IsActive: true } wait)
        {
            return;
        }

        if (hold)
        {
            wait.Pause();
        }
        else
        {
            wait.Play();
        }
    }

    /// <summary>Online: the host's score, taken when the two games disagree at a turn's end.</summary>
    internal void TakeScore(int player, int bot)
    {
        _scorePlayer = player;
        _scoreBot = bot;
        GameManager.Instance.UpdateScore(_scorePlayer, _scoreBot);
    }

    public void RestScore()
    {
        _scorePlayer = 0;
        _scoreBot = 0;
    }

    public void ResetLevel()
    {
        _tween = null;
        _level?.ResetLevel();
        GameManager.Instance.LevelStop();
    }
}
