using Turnball.Engine.Assets;
using Turnball.Engine.Logging;
using Turnball.Engine.Scene;
using Turnball.Game.Core;
using Turnball.Game.Util;
using Turnball.Game.Util.Extensions;

namespace Turnball.Game.Bots;

/// <summary>
/// Runs the bots of one level through the turn: gives each bot an action when a turn is to be
/// planned, draws their aim lines when the player starts the turn, and launches them together with
/// the player's pieces. At most one bot per turn goes for goal. Against a friend the orange pieces are
/// player 2's: nothing is planned or drawn here, each turn starts with no shot, and the same launch
/// sends what player 2 aimed.
/// </summary>
public class BotsAI : Component
{
    private List<Bot> _bots = new();
    private BotChanceAction? _botChanceAction;
    private bool _reportedNoChances;
    private bool _clearedForFriend;

    /// <summary>The widest aim error, in degrees either way, of bots with no skill at all.</summary>
    public static float AimErrorAtNoSkill => Match.MatchConfig.GamePlay.botAimErrorAtNoSkill;

    /// <summary>The lowest and highest bot skill a level may ask for.</summary>
    public const float MinBotSkill = 0.1f;

    public const float MaxBotSkill = 2f;

    private float _botSkill = 1f;

    /// <summary>
    /// How able this level's bots are; 1 (the default) is the bots as they always play. Below 1 they go
    /// for goal less often (the goal attempt's weight times the skill) and aim worse (up to
    /// <see cref="AimErrorAtNoSkill"/> times (1 - skill) degrees off); above 1 they go for goal more often.
    /// </summary>
    public float BotSkill
    {
        get => _botSkill;
        set => _botSkill = float.IsFinite(value) ? Math.Clamp(value, MinBotSkill, MaxBotSkill) : 1f;
    }

    /// <summary>The bots in their current order (shuffled at every planning).</summary>
    public IReadOnlyList<Bot> Bots => _bots;

    /// <summary>The action weights; set by the content when the level is built.</summary>
    public BotChanceAction? BotChanceAction
    {
        get => _botChanceAction;
        set => _botChanceAction = value;
    }

    protected override void SetRefs() => _bots = GetComponentsInChildren<Bot>(includeInactive: true);

    protected override void OnEnabled()
    {
        base.OnEnabled();
        LevelManager.OnLevelReady += OnLevelReady;
        GameManager.onLevelStop += OnStop;
        GameManager.onLevelBeforePlay += ShowForceVector;
        GameManager.onLevelPlay += OnPlay;
        GameManager.onLevelStarted += OnLevelStarted;
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        LevelManager.OnLevelReady -= OnLevelReady;
        GameManager.onLevelStop -= OnStop;
        GameManager.onLevelBeforePlay -= ShowForceVector;
        GameManager.onLevelPlay -= OnPlay;
        GameManager.onLevelStarted -= OnLevelStarted;

        // A planning still waiting for the physics step must not fire into a level that is gone.
        StopAllRoutines();
    }

    private void OnLevelReady()
    {
        if (!SceneObject.ActiveInHierarchy)
        {
            return;
        }

        _clearedForFriend = false;

        // The level resets its pieces on this same event; planning after the next step sees the reset pitch.
        this.WaitFrame(SetBotsActions);
    }

    private void OnStop()
    {
        if (FriendMatch.IsOn)
        {
            ClearShots();
            return;
        }

        SetBotsActions();
    }

    /// <summary>
    /// The opponent is fixed once play begins. The plans made when the level came ready go against a
    /// friend; a start popup reopened and switched back to the bots plans again.
    /// </summary>
    private void OnLevelStarted()
    {
        if (!SceneObject.ActiveInHierarchy)
        {
            return;
        }

        if (FriendMatch.IsOn)
        {
            ClearShots();
            _clearedForFriend = true;
        }
        else if (_clearedForFriend)
        {
            _clearedForFriend = false;
            SetBotsActions();
        }
    }

    /// <summary>Every orange piece without a shot: player 2 has not aimed yet.</summary>
    public void ClearShots()
    {
        for (var i = 0; i < _bots.Count; i++)
        {
            _bots[i]?.ClearShot();
        }
    }

    /// <summary>Draws every bot's planned shot; against a friend the aim lines are player 2's own.</summary>
    public void ShowForceVector()
    {
        if (FriendMatch.IsOn)
        {
            return;
        }

        for (var i = 0; i < _bots.Count; i++)
        {
            _bots[i]?.ShowForceVector();
        }
    }

    /// <summary>The bots' moves power-up: the same drawing, early.</summary>
    public void ShowBotsActions() => ShowForceVector();

    private void OnPlay()
    {
        for (var i = 0; i < _bots.Count; i++)
        {
            _bots[i]?.Play();
        }
    }

    /// <summary>Plans a new action for every bot, in a fresh random order.</summary>
    public void SetBotsActions()
    {
        var chances = Chances();
        _bots.Shuffle();
        var goalTaken = false;
        for (var i = 0; i < _bots.Count; i++)
        {
            var action = chances is null ? BotAction.Stand
                : goalTaken ? chances.GetRandomActionWitoutGoal()
                : chances.GetRandomAction(_botSkill);
            SetBotAction(i, action);
            if (_botSkill < 1f)
            {
                _bots[i]?.MissAim(AimErrorAtNoSkill * (1f - _botSkill));
            }

            // The draw, not the result, takes the goal attempt: a bot that finds no shot still used it.
            if (action == BotAction.ScoreGoal)
            {
                goalTaken = true;
            }
        }
    }

    public void SetBotAction(int indBot, BotAction botAction)
    {
        if (indBot < 0 || indBot >= _bots.Count || _bots[indBot] is not { } bot)
        {
            return;
        }

        if (botAction != BotAction.ScoreGoal)
        {
            bot.ForgetLastShot();
        }

        switch (botAction)
        {
            case BotAction.Stand:
                bot.StandAction();
                break;
            case BotAction.RunToBall:
                bot.RunToBallAction();
                break;
            case BotAction.ScoreGoal:
                _ = bot.ScoreGoalAction();
                break;
            case BotAction.RandomForce:
                bot.RandomForceAction();
                break;
            case BotAction.RunToSelfGoal:
                bot.RunToGoalAction();
                break;
            case BotAction.RunToRandomPlayer:
                bot.RunToRandomPlayer();
                break;
        }
    }

    private BotChanceAction? Chances()
    {
        if (_botChanceAction is not null)
        {
            return _botChanceAction;
        }

        // Content that forgot the weights still gets the shipped ones.
        var loaded = AssetDatabase.Loaded<BotChanceAction>();
        if (loaded.Count == 0)
        {
            loaded = AssetDatabase.LoadAll<BotChanceAction>();
        }

        if (loaded.Count > 0)
        {
            _botChanceAction = loaded[0];
            return _botChanceAction;
        }

        if (!_reportedNoChances)
        {
            _reportedNoChances = true;
            Log.Error($"{SceneObject.Name}: no bot action weights (BotChanceAction); the bots stand.");
        }

        return null;
    }
}
