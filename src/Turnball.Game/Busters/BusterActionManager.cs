using System.Numerics;
using Turnball.Engine.Core;
using Turnball.Engine.Scene;
using Turnball.Game.Bots;
using Turnball.Game.Core;
using Turnball.Game.Match;
using Turnball.Game.Util.Extensions;

namespace Turnball.Game.Busters;

/// <summary>
/// Runs the held power-up of its level when the power-up button is pressed: at once, or on the next
/// valid tap on the pitch. Reports the spent power-up so the gift spawner empties the slot. The
/// effects themselves are undone by the pieces at the end of the turn.
/// </summary>
public sealed class BusterActionManager : Component
{
    private const string CenterPointName = "CenterPoint";

    static BusterActionManager()
    {
        StaticState.Register(static () =>
        {
            OnUseBuster = null;
            onBusterActed = null;
            onBusterCancelled = null;
        });
    }

    /// <summary>Raised by the power-up button; the enabled manager (the current level's) runs the held power-up.</summary>
    public static Action? OnUseBuster { get; set; }

    /// <summary>Any level's power-up has done its work (the in-game screen closes its tip card).</summary>
    public static event Action? onBusterActed;

    /// <summary>The player took back an armed power-up before it acted: still held, its button comes back.</summary>
    public static event Action? onBusterCancelled;

    public BusterGiftSpawner? _busterGiftSpawner;
    public BubbleGumSpawner? _bubbleGumSpawner;
    public SceneObject? _centerPos;
    public BotsAI? _botsAI;
    public SoftBall? _softBall;
    public ChangeSizeBall? _changeSizeBall;
    public List<GoalGates> _goalGates = new();

    private Dictionary<BusterAction, BaseBusterAction> _actionsList = new();
    private BaseBusterAction? _baseBusterAction;
    private Action? _drop;

    /// <summary>Raised when the running power-up has done its work.</summary>
    public event Action? OnBusterUsed;

    /// <summary>The power-up waiting for its tap or just started; null when idle.</summary>
    public BaseBusterAction? CurrentBusterAction => _baseBusterAction;

    public IReadOnlyDictionary<BusterAction, BaseBusterAction> Actions => _actionsList;

    /// <summary>A power-up was started and waits for its tap: armed until it acts or is cancelled.</summary>
    public bool IsArmed => _baseBusterAction != null;

    /// <summary>Whether <paramref name="action"/> waits for a tap once started (false for one that acts at once).</summary>
    public bool NeedsTap(BusterAction action) => _actionsList.TryGetValue(action, out var a) && a.NeedsTap;

    /// <summary>
    /// The player takes back the armed power-up (the tip card's close): it never acts, stays held, and
    /// <see cref="onBusterCancelled"/> brings its button back. False when nothing was armed.
    /// </summary>
    public bool CancelArmed()
    {
        if (_baseBusterAction == null)
        {
            return false;
        }

        DropWaitingAction();
        onBusterCancelled?.Invoke();
        return true;
    }

    /// <summary>The current level's manager, or null between levels.</summary>
    public static BusterActionManager? Current =>
        LevelManager.IsInstanceNull ? null : LevelManager.Instance.CurrentLevel?.GetComponent<BusterActionManager>();

    private static GamePlayVariablesEditor gamePlay => MatchConfig.GamePlay;

    protected override void SetRefs()
    {
        _bubbleGumSpawner = GetComponent<BubbleGumSpawner>();
        _busterGiftSpawner = GetComponent<BusterGiftSpawner>();
        _botsAI = GetComponent<BotsAI>();
        _centerPos = SceneObject.FindDeepChild(CenterPointName);
        FindeNeedComponents();
    }

    /// <summary>
    /// The ball, its size changer and the goals. Every level sits in one scene, so they are taken from
    /// under this manager's own level rather than from the whole scene.
    /// </summary>
    public void FindeNeedComponents()
    {
        _softBall = GetComponentInChildren<SoftBall>(true);
        _changeSizeBall = GetComponentInChildren<ChangeSizeBall>(true);
        _goalGates = GetComponentsInChildren<GoalGates>(true);
    }

    protected override void OnCreated()
    {
        var config = gamePlay;
        _actionsList = new Dictionary<BusterAction, BaseBusterAction>
        {
            [BusterAction.MoveBallCenter] = new MoveBallCenterAction(this, _softBall),
            [BusterAction.MovePlayerCenter] = new MovePlayerCenterAction(this, config, _centerPos),
            [BusterAction.GhostPlayer] = new GhostAction(this, config),
            [BusterAction.BigBall] = new BigBallAction(this, _changeSizeBall),
            [BusterAction.PowerPlayer] = new PowerPlayerAction(this, config),
            [BusterAction.SwapGoal] = new SwapGoalAction(this, _goalGates),
            [BusterAction.BubbleGum] = new BubbleGumAction(this, config, _bubbleGumSpawner),
            [BusterAction.ShowBotMoveDirection] = new ShowMoveBotsAction(this, _botsAI),
            [BusterAction.StunPlayer] = new StunPlayerAction(this, config),
        };
    }

    // Every effect lasts at most one turn and a level comes ready with no power-up: one still waiting
    // for its tap is dropped whenever the game resets or the level is loaded (or left). Against a friend
    // also at every hand-over, so the next player's taps never finish the other's power-up (still held).
    protected override void OnEnabled()
    {
        DropWaitingAction();
        NotedUse = null;
        _drop ??= DropWaitingAction;
        OnUseBuster += UseBuster;
        GameManager.onGameReset += _drop;
        LevelManager.OnLevelReady += _drop;
        FriendMatch.onStepChanged += _drop;
    }

    protected override void OnDisabled()
    {
        OnUseBuster -= UseBuster;
        GameManager.onGameReset -= _drop;
        LevelManager.OnLevelReady -= _drop;
        FriendMatch.onStepChanged -= _drop;
        DropWaitingAction();
    }

    /// <summary>Forgets the power-up that is waiting for its tap, if any; it never acts.</summary>
    public void DropWaitingAction()
    {
        _baseBusterAction?.Cancel();
        _baseBusterAction = null;
    }

    /// <summary>Starts the held power-up; nothing when none is held.</summary>
    public void UseBuster()
    {
        if (_busterGiftSpawner == null)
        {
            return;
        }

        var held = _busterGiftSpawner.HeldBy(FriendMatch.AimingSide);
        if (held == BusterAction.None || !_actionsList.TryGetValue(held, out var action))
        {
            return;
        }

        if (_baseBusterAction != action)
        {
            _baseBusterAction?.Cancel();
        }

        _baseBusterAction = action;
        action.OnStart();
    }

    // Once per frame, after the physics steps: the press is a per-frame value, and at frame rates
    // above the physics rate a frame may run no step at all, which would drop the player's tap.
    protected override void OnUpdate() => _baseBusterAction?.OnUpdate();

    /// <summary>Over the network: the power-up this side spent while aiming, played at the launch; null when none.</summary>
    public PowerUpUse? NotedUse { get; private set; }

    /// <summary>Forgets the noted use (it was sent, or a new turn begins).</summary>
    public void ForgetNotedUse() => NotedUse = null;

    internal void NoteUse(BaseBusterAction action, SceneObject? target, Vector3 point)
    {
        foreach (var (kind, a) in _actionsList)
        {
            if (a == action)
            {
                NotedUse = new PowerUpUse(kind, target, point);
                return;
            }
        }
    }

    /// <summary>
    /// Over the network, a tap made by a self-player rather than a pointer: the armed power-up is noted on
    /// <paramref name="target"/> or at <paramref name="point"/> and spent. False when nothing is armed.
    /// </summary>
    internal bool NoteArmedOn(SceneObject? target, Vector3 point)
    {
        if (_baseBusterAction is not { } armed || !FriendMatch.IsOnline)
        {
            return false;
        }

        armed.Cancel();
        NoteUse(armed, target, point);
        ActionComplete();
        return true;
    }

    /// <summary>
    /// Plays <paramref name="user"/>'s power-up <paramref name="action"/> on a piece or a spot of the pitch
    /// now (over the network, at the launch). False when it has no such power-up or the target does not fit.
    /// </summary>
    public bool ActNow(GoalGateType user, BusterAction action, SceneObject? target, Vector3 point) =>
        _actionsList.TryGetValue(action, out var a) && a.ActOn(user, target, point);

    /// <summary>Called by the running power-up when its effect is done.</summary>
    public void ActionComplete()
    {
        OnBusterUsed?.Invoke();
        _baseBusterAction = null;
        onBusterActed?.Invoke();
    }
}

/// <summary>A power-up spent while aiming over the network: which one, and the piece or the spot of the pitch it was spent on.</summary>
public sealed record PowerUpUse(BusterAction Action, SceneObject? Target, Vector3 Point);
