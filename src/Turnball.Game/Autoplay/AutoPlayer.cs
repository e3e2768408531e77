using System.Numerics;
using Turnball.Engine.Core;
using Turnball.Engine.Input;
using Turnball.Engine.Logging;
using Turnball.Engine.Physics;
using Turnball.Engine.Rendering;
using Turnball.Engine.Scene;
using Turnball.Engine.UI;
using Turnball.Game.Bots;
using Turnball.Game.Busters;
using Turnball.Game.Collectables;
using Turnball.Game.Core;
using Turnball.Game.Input;
using Turnball.Game.Match;
using Turnball.Game.UI;
using Turnball.Game.Util.Extensions;

namespace Turnball.Game.Autoplay;

/// <summary>
/// Plays the game as a player would: it only moves and presses the pointer. It taps the play button
/// of the start screen, presses on a footballer and drags back to aim at the bots' goal, spends a
/// held power-up, taps the start-turn button, and takes the reward on the win or failure screen.
/// Everything goes through the same input path as a finger, so the whole game is exercised.
/// In the window this is the attract mode; headless it plays matches as fast as the machine allows.
/// </summary>
public sealed class AutoPlayer : Component, IInputSource
{
    /// <summary>Seconds without anything to do before the player reports being stuck.</summary>
    public const float StuckSeconds = 120f;

    /// <summary>Frames of the drag between the press on a footballer and the release.</summary>
    public const int DragFrames = 8;

    private const string BotsGoalName = "GoalgateB";
    private const int MaxTapsPerPowerUp = 5;

    /// <summary>A newcomer's share of turns with a plain shot at the ball instead of a planned one.</summary>
    public const float NewcomerPlainShotChance = 0.3f;

    /// <summary>A newcomer's aim is off by up to this many degrees either way.</summary>
    public const float NewcomerAimErrorDegrees = 8f;

    /// <summary>A newcomer pulls back between this share of the longest pull and all of it.</summary>
    public const float NewcomerLeastPull = 0.5f;

    private readonly Queue<PointerFrame> _pointer = new(32);
    private readonly List<Bot> _bots = new();

    private Action<GoalGateType>? _onGoal;
    private Action? _onTaken;
    private Action? _onUsed;

    private Popup_LevelStart? _start;
    private Popup_Game? _inGame;
    private Popup_LevelWin? _win;
    private Popup_LevelFailed? _failed;
    private FootBallerForce? _aim;
    private BusterInfoHolder? _tipCard;
    private SceneObject? _startTurnButton;

    private Level? _level;
    private SoftBall? _ball;
    private Transform? _botsGoal;
    private CheckWinLoseGame? _score;
    private BusterActionManager? _powerUps;
    private BusterGiftSpawner? _gifts;

    private float _wait;
    private float _idle;
    private bool _reportedStuck;
    private bool _aimed;
    private bool _resultTapped;
    private int _powerUpTaps;
    private int _coinsAtStart = -1;
    private bool _turnRunning;
    private double _turnStart;

    private Util.FastRandom? _newcomerRandom;

    /// <summary>What has been played so far.</summary>
    public AutoplayStats Stats { get; } = new();

    /// <summary>How the shots are aimed; the planner unless asked otherwise.</summary>
    public PlayerProfile Profile { get; set; } = PlayerProfile.Planner;

    /// <summary>
    /// The place of this world's first match in a self-play run whose every match is played in a world of
    /// its own; stands in for the run's earlier matches where a choice alternates between matches.
    /// </summary>
    public int MatchIndex { get; set; }

    /// <summary>Raised each time a match's reward has landed and the next level's start screen is up.</summary>
    public event Action? MatchFinished;

    /// <summary>Game seconds since the current turn was launched; negative between turns.</summary>
    public double TurnAge => _turnRunning ? World.Time.GameTime - _turnStart : -1;

    /// <summary>Adds the player to the scene of <paramref name="world"/> (after the game scene is built).</summary>
    public static AutoPlayer AddTo(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return new SceneObject(world, "AutoPlayer").AddComponent<AutoPlayer>();
    }

    protected override void OnCreated()
    {
        _onGoal = OnGoal;
        _onTaken = OnPowerUpTaken;
        _onUsed = OnPowerUpUsed;
        _start = World.FindFirstComponent<Popup_LevelStart>(includeInactive: true);
        _inGame = World.FindFirstComponent<Popup_Game>(includeInactive: true);
        _win = World.FindFirstComponent<Popup_LevelWin>(includeInactive: true);
        _failed = World.FindFirstComponent<Popup_LevelFailed>(includeInactive: true);
        _aim = World.FindFirstComponent<FootBallerForce>(includeInactive: true);
        _tipCard = World.FindFirstComponent<BusterInfoHolder>(includeInactive: true);
        _startTurnButton = _inGame != null ? _inGame.SceneObject.FindDeepChild("ButtonTapToStart") : null;
        if (_start == null || _inGame == null || _win == null || _failed == null || _aim == null)
        {
            Log.Error("Autoplay: the game screens or the aiming control are missing; nothing can be played.");
        }

        if (!LevelManager.IsInstanceNull && LevelManager.Instance.CurrentLevel is { } level)
        {
            UseLevel(level);
        }

        // Self-play is one player against the bots; the player's own choice of opponent stays stored as it was.
        World.FindFirstComponent<FriendMatch>(includeInactive: true)?.ChooseOpponent(Opponent.Bots, store: false);
    }

    protected override void OnEnabled()
    {
        World.InputSources.Add(InputLayer.SelfPlay, this);
        GameManager.onGoal += _onGoal;
        GameManager.onLevelPlay += OnTurnLaunched;
        GameManager.onLevelStop += OnTurnEnded;
        GameManager.onLevelCompleted += OnWon;
        GameManager.onLevelFailed += OnLost;
        LevelManager.OnLevelReady += OnLevelReady;
    }

    protected override void OnDisabled()
    {
        World.InputSources.Remove(this);
        GameManager.onGoal -= _onGoal;
        GameManager.onLevelPlay -= OnTurnLaunched;
        GameManager.onLevelStop -= OnTurnEnded;
        GameManager.onLevelCompleted -= OnWon;
        GameManager.onLevelFailed -= OnLost;
        LevelManager.OnLevelReady -= OnLevelReady;
        UseLevel(null);
        _pointer.Clear();
    }

    // ---- the pointer ----

    /// <summary>On top of the window's (or the test host's) input: this player's pointer, when it has one queued.</summary>
    void IInputSource.Read(World world, bool pointerTaken)
    {
        if (_pointer.Count == 0)
        {
            return;
        }

        var frame = _pointer.Dequeue();
        world.Input.SetPointerPosition(frame.Position);
        world.Input.SetPointerHeld(frame.Held);
    }

    private void QueueTap(Vector2 pixels)
    {
        _pointer.Enqueue(new PointerFrame(pixels, false));
        _pointer.Enqueue(new PointerFrame(pixels, true));
        _pointer.Enqueue(new PointerFrame(pixels, false));
    }

    /// <summary>Taps the middle of a widget, if it is there and nothing covers it.</summary>
    private bool TapWidget(SceneObject? widget)
    {
        if (widget == null || !widget.ActiveInHierarchy || widget.GetComponent<WidgetRect>() is not { } rect)
        {
            return false;
        }

        var centre = rect.ScreenRect.Center;
        var hit = UiSystem.For(World).Raycast(centre);
        if (hit == null || !hit.Transform.IsChildOf(widget.Transform))
        {
            return false;
        }

        QueueTap(centre);
        return true;
    }

    // ---- deciding what to do ----

    protected override void OnUpdate()
    {
        if (_pointer.Count > 0)
        {
            return;
        }

        var dt = World.Time.UnscaledDeltaTime;
        if (_wait > 0)
        {
            _wait -= dt;
            return;
        }

        if (Act())
        {
            _idle = 0;
            return;
        }

        // A running turn is the game's business (the match watch times it), not a stuck player.
        if (!_turnRunning)
        {
            _idle += dt;
        }

        if (_idle > StuckSeconds && !_reportedStuck)
        {
            _reportedStuck = true;
            Log.Error($"Autoplay: nothing to tap for {StuckSeconds:0} s (start {Shown(_start)}, game {Shown(_inGame)}, win {Shown(_win)}, failed {Shown(_failed)}).");
        }
    }

    private static bool Shown(PopupBase? popup) => popup != null && popup.IsShown;

    /// <summary>One step of play; true when something was tapped or dragged.</summary>
    private bool Act()
    {
        if (_coinsAtStart < 0 && Wallet is { } wallet)
        {
            _coinsAtStart = wallet.Amount;
        }

        if (Shown(_win))
        {
            return TakeWinReward();
        }

        if (Shown(_failed))
        {
            return TakeFailReward();
        }

        if (Shown(_start))
        {
            if (_resultTapped)
            {
                FinishMatch();
            }

            return TapPlay();
        }

        if (Shown(_inGame) && _startTurnButton != null && _startTurnButton.ActiveInHierarchy)
        {
            return PlayTurn();
        }

        return false;
    }

    private bool TapPlay()
    {
        var button = _start!.m_TapToStart;
        var group = _start.m_WidgetGroup;
        if (button == null || !button.Interactable || (group != null && group.Alpha < 0.99f))
        {
            return false;
        }

        if (!TapWidget(button.SceneObject))
        {
            return false;
        }

        // The play button answers after its press animation, then the screen fades away.
        _wait = 1f;
        return true;
    }

    private bool TakeWinReward()
    {
        var win = _win!;
        if (_resultTapped)
        {
            return false;
        }

        // Every other clean win takes the doubled claim (only a clean win offers it), so both buttons are played.
        var doubled = win.IsCleanWin && (MatchIndex + Stats.Wins) % 2 == 0;
        var button = doubled ? win.m_ButtonClaimX2 : win.m_ButtonNextLevel;
        if (button == null || !button.Interactable || !TapWidget(button.SceneObject))
        {
            return false;
        }

        PayReward(doubled ? 2 * Popup_LevelWin.Reward : Popup_LevelWin.Reward);
        return true;
    }

    private bool TakeFailReward()
    {
        var button = _failed!.m_TapToRestart;
        if (_resultTapped || button == null || !button.Interactable || !TapWidget(button.SceneObject))
        {
            return false;
        }

        PayReward(Popup_LevelFailed.Reward);
        return true;
    }

    private void PayReward(int amount)
    {
        Stats.RewardsPaid = Util.Saturating.Add(Stats.RewardsPaid, amount);
        _resultTapped = true;
        _wait = 0.5f;
    }

    private void FinishMatch()
    {
        _resultTapped = false;
        var wallet = Wallet;
        if (wallet != null)
        {
            // A full wallet stops at the largest balance, so compare against the capped sum.
            Stats.CoinsEarned = wallet.Amount - _coinsAtStart;
            if (wallet.Amount != Util.Saturating.Add(_coinsAtStart, Stats.RewardsPaid))
            {
                Stats.Problems++;
                Log.Error($"Autoplay: the wallet grew by {Stats.CoinsEarned} coins but the rewards paid add up to {Stats.RewardsPaid}.");
            }
        }

        Stats.Matches++;
        MatchFinished?.Invoke();
    }

    private static CollectableWallet? Wallet =>
        CollectableManager.IsInstanceNull ? null : CollectableManager.Instance.GetWallet(eCollectable.Coin);

    /// <summary>Between turns: spend a held power-up, aim one footballer, then start the turn.</summary>
    private bool PlayTurn()
    {
        if (!ReadyToAim())
        {
            return false;
        }

        if (UsePowerUp())
        {
            return true;
        }

        if (CloseTipCard())
        {
            return true;
        }

        if (!_aimed)
        {
            // One aim per turn; a turn with no usable drag is still started, the bots play on.
            _aimed = true;
            _ = AimBestShot();
            _wait = 0.05f;
            return true;
        }

        var tapped = _inGame!._tapToStart is { } start && TapWidget(start.SceneObject);
        if (tapped)
        {
            _aimed = false;
            _wait = 0.3f;
        }

        return tapped;
    }

    /// <summary>A power-up's tip card still open over the pitch is closed first, as a player would, to see and press the footballers.</summary>
    private bool CloseTipCard()
    {
        if (_tipCard == null || _tipCard._infoHolder is not { ActiveInHierarchy: true } || _tipCard._close is not { } close)
        {
            return false;
        }

        if (!TapWidget(close.SceneObject))
        {
            return false;
        }

        _wait = 0.2f;
        return true;
    }

    private bool ReadyToAim()
    {
        if (_aim == null || !_aim.IsAimAllowed || _level == null || _ball == null || _level.IsCheckingStop)
        {
            return false;
        }

        if (_score != null && _score.IsResetPending)
        {
            return false;
        }

        var pieces = _level._checked;
        for (var i = 0; i < pieces.Count; i++)
        {
            if (pieces[i].IsSleep())
            {
                return false;
            }
        }

        return true;
    }

    // ---- aiming ----

    /// <summary>Plans every footballer's shot at the bots' goal and drags the shortest one in.</summary>
    private bool AimBestShot()
    {
        var level = _level!;
        var ball = _ball!;
        var goal = _botsGoal != null ? _botsGoal.Position : ball.Transform.Position + Vector3.UnitZ;
        var footballers = level.footBallerPlayer;
        FootBallPlayer? shooter = null;
        var best = PlanResult.Failed;
        for (var i = 0; i < footballers.Count; i++)
        {
            var f = footballers[i];
            if (f == null || !f.SceneObject.ActiveInHierarchy)
            {
                continue;
            }

            var plan = PlayerShotPlanner.Plan(f, ball, goal);
            if (plan.Found && (!best.Found || plan.Length < best.Length))
            {
                best = plan;
                shooter = f;
            }
        }

        var direction = best.Direction;
        var newcomer = Profile == PlayerProfile.Newcomer;
        var random = newcomer ? NewcomerRandom : null;
        if (random != null && random.GetFloat() < NewcomerPlainShotChance)
        {
            // No plan at all: the footballer nearest the ball just shoots at it.
            shooter = Nearest(footballers, ball.Transform.Position);
            if (shooter == null)
            {
                return false;
            }

            direction = Flat(ball.Transform.Position - shooter.Transform.Position);
        }
        else if (shooter == null)
        {
            // No clean shot: the footballer nearest the ball runs at the ball's far side from the goal.
            shooter = Nearest(footballers, ball.Transform.Position);
            if (shooter == null)
            {
                return false;
            }

            var behind = ball.Transform.Position - (Flat(goal - ball.Transform.Position) * ball.Radius);
            direction = Flat(behind - shooter.Transform.Position);
        }

        var pullShare = 1f;
        if (random != null)
        {
            direction = Turned(direction, random.Range(-NewcomerAimErrorDegrees, NewcomerAimErrorDegrees));
            pullShare = random.Range(NewcomerLeastPull, 1f);
        }

        return QueueAim(shooter, direction, pullShare);
    }

    /// <summary>The newcomer's own numbers, made only when a newcomer plays, so a planner's run draws no seed for them.</summary>
    private Util.FastRandom NewcomerRandom => _newcomerRandom ??= new Util.FastRandom();

    /// <summary>A ground direction turned about the vertical by some degrees.</summary>
    private static Vector3 Turned(Vector3 direction, float degrees)
    {
        var a = degrees * (MathF.PI / 180f);
        var (sin, cos) = MathF.SinCos(a);
        return Flat(new Vector3((direction.X * cos) + (direction.Z * sin), 0f, (direction.Z * cos) - (direction.X * sin)));
    }

    /// <summary>
    /// Press on the footballer, drag back along the shot by <paramref name="pullShare"/> of the longest pull
    /// (or less, as far as the pitch and the screen allow), release.
    /// </summary>
    private bool QueueAim(FootBallPlayer shooter, Vector3 direction, float pullShare = 1f)
    {
        var cam = Camera.Main;
        if (cam == null || direction == Vector3.Zero || shooter.Body == null)
        {
            return false;
        }

        var press = ScreenOf(cam, shooter.PosCenterMass);
        if (!OnTouchArea(press))
        {
            return false;
        }

        var pos = shooter.Transform.Position;
        var flat = new Vector3(pos.X, 0f, pos.Z);
        var pull = MatchConfig.GamePlay.maxDistanceForce * Math.Clamp(pullShare, 0.1f, 1f);
        Vector2 release = default;
        var found = false;
        for (; pull >= 1f; pull -= 0.5f)
        {
            var ground = flat - (direction * pull);
            release = ScreenOf(cam, ground);
            if (OnScreen(release) && GroundUnder(cam, release, ground))
            {
                found = true;
                break;
            }
        }

        if (!found)
        {
            return false;
        }

        _pointer.Enqueue(new PointerFrame(press, false));
        _pointer.Enqueue(new PointerFrame(press, true));
        for (var i = 1; i <= DragFrames; i++)
        {
            _pointer.Enqueue(new PointerFrame(Vector2.Lerp(press, release, i / (float)DragFrames), true));
        }

        // Held still for a moment, so a physics step sees the last position before the release.
        for (var i = 0; i < 3; i++)
        {
            _pointer.Enqueue(new PointerFrame(release, true));
        }

        _pointer.Enqueue(new PointerFrame(release, false));
        return true;
    }

    private bool OnTouchArea(Vector2 pixels) =>
        OnScreen(pixels) && UiSystem.For(World).Raycast(pixels) is { } hit && hit.GetComponent<InputHandler>() != null;

    private bool OnScreen(Vector2 pixels) =>
        pixels.X >= 1 && pixels.Y >= 1 && pixels.X < World.Screen.Width - 1 && pixels.Y < World.Screen.Height - 1;

    private static bool GroundUnder(Camera cam, Vector2 pixels, Vector3 expected)
    {
        var ray = cam.ScreenPointToRay(pixels);
        return Casts.Raycast(ray.Origin, ray.Direction, out var hit, float.MaxValue, MatchConfig.GamePlay.groundLayer)
            && new Vector2(hit.Point.X - expected.X, hit.Point.Z - expected.Z).Length() < 0.05f;
    }

    private static Vector2 ScreenOf(Camera cam, Vector3 world)
    {
        var p = cam.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    // ---- power-ups ----

    /// <summary>Spends a held power-up: its button first, then the tap on the pitch some of them wait for.</summary>
    private bool UsePowerUp()
    {
        if (_powerUps == null)
        {
            return false;
        }

        var running = _powerUps.CurrentBusterAction;
        if (running != null)
        {
            if (_powerUpTaps >= MaxTapsPerPowerUp || !TargetOf(running, out var target))
            {
                return false;
            }

            var cam = Camera.Main;
            if (cam == null)
            {
                return false;
            }

            var pixels = ScreenOf(cam, target);
            if (!OnTouchArea(pixels))
            {
                _powerUpTaps = MaxTapsPerPowerUp;
                return false;
            }

            _powerUpTaps++;
            QueueTap(pixels);
            _wait = 0.1f;
            return true;
        }

        var button = _inGame!._busterButton;
        if (button == null || !button.SceneObject.ActiveInHierarchy || !button.IsInteractable() || !TapWidget(button.SceneObject))
        {
            return false;
        }

        _powerUpTaps = 0;
        _wait = 0.2f;
        return true;
    }

    /// <summary>Where a power-up that waits for a tap is best spent; false when it does not wait.</summary>
    private bool TargetOf(BaseBusterAction action, out Vector3 target)
    {
        target = default;
        var ball = _ball!.Transform.Position;
        var mine = Nearest(_level!.footBallerPlayer, ball);
        var bot = NearestBot(ball);
        switch (action)
        {
            case BubbleGumAction { IsWaiting: true } when bot != null:
                // A sticky patch on the way from the nearest bot to the ball.
                var from = bot.Transform.Position;
                target = new Vector3(from.X + ((ball.X - from.X) * 0.45f), 0f, from.Z + ((ball.Z - from.Z) * 0.45f));
                return true;
            case StunPlayerAction { IsWaiting: true } when bot != null && bot.GetComponent<Body>() is { } b:
                target = b.WorldCenterOfMass;
                return true;
            case GhostAction { IsWaiting: true } when mine != null:
            case MovePlayerCenterAction { IsWaiting: true } when mine != null:
            case PowerPlayerAction { IsWaiting: true } when mine != null:
                target = mine.PosCenterMass;
                return true;
            default:
                return false;
        }
    }

    private Bot? NearestBot(Vector3 point)
    {
        Bot? nearest = null;
        var best = float.MaxValue;
        for (var i = 0; i < _bots.Count; i++)
        {
            var b = _bots[i];
            if (b == null || !b.SceneObject.ActiveInHierarchy)
            {
                continue;
            }

            var d = Vector3.DistanceSquared(b.Transform.Position, point);
            if (d < best)
            {
                best = d;
                nearest = b;
            }
        }

        return nearest;
    }

    private static FootBallPlayer? Nearest(IReadOnlyList<FootBallPlayer> footballers, Vector3 point)
    {
        FootBallPlayer? nearest = null;
        var best = float.MaxValue;
        for (var i = 0; i < footballers.Count; i++)
        {
            var f = footballers[i];
            if (f == null || !f.SceneObject.ActiveInHierarchy || f.Body == null)
            {
                continue;
            }

            var d = Vector3.DistanceSquared(f.Transform.Position, point);
            if (d < best)
            {
                best = d;
                nearest = f;
            }
        }

        return nearest;
    }

    private static Vector3 Flat(Vector3 v)
    {
        var f = new Vector3(v.X, 0f, v.Z);
        var length = f.Length();
        return length > 0.00001f ? f / length : Vector3.Zero;
    }

    // ---- what the game reports ----

    private void OnLevelReady()
    {
        if (!LevelManager.IsInstanceNull)
        {
            UseLevel(LevelManager.Instance.CurrentLevel);
        }
    }

    private void UseLevel(Level? level)
    {
        if (_gifts != null)
        {
            _gifts.OnBusterAdded -= _onTaken;
        }

        if (_powerUps != null)
        {
            _powerUps.OnBusterUsed -= _onUsed;
        }

        _level = level;
        _ball = null;
        _botsGoal = null;
        _score = null;
        _powerUps = null;
        _gifts = null;
        _bots.Clear();
        _aimed = false;
        if (level == null)
        {
            return;
        }

        _ball = level.GetComponentInChildren<SoftBall>(includeInactive: true);
        _botsGoal = level.Transform.FindDeepChild(BotsGoalName);
        _score = level.GetComponent<CheckWinLoseGame>() ?? level.GetComponentInChildren<CheckWinLoseGame>(includeInactive: true);
        _powerUps = level.GetComponentInChildren<BusterActionManager>(includeInactive: true);
        _gifts = level.GetComponentInChildren<BusterGiftSpawner>(includeInactive: true);
        _bots.AddRange(level.GetComponentsInChildren<Bot>(includeInactive: true));
        if (_gifts != null)
        {
            _gifts.OnBusterAdded += _onTaken;
        }

        if (_powerUps != null)
        {
            _powerUps.OnBusterUsed += _onUsed;
        }
    }

    private void OnGoal(GoalGateType side)
    {
        if (side == GoalGateType.Player)
        {
            Stats.GoalsFor++;
        }
        else
        {
            Stats.GoalsAgainst++;
        }
    }

    private void OnTurnLaunched()
    {
        Stats.Turns++;
        _turnRunning = true;
        _turnStart = World.Time.GameTime;
    }

    private void OnTurnEnded()
    {
        if (!_turnRunning)
        {
            return;
        }

        _turnRunning = false;
        var length = World.Time.GameTime - _turnStart;
        Stats.TurnsEnded++;
        Stats.TurnSeconds += length;
        if (length > Stats.LongestTurnSeconds)
        {
            Stats.LongestTurnSeconds = length;
        }
    }

    private void OnWon()
    {
        Stats.Wins++;
        Stats.AddResult(LevelName, won: true);
        OnTurnEnded();
    }

    private void OnLost()
    {
        Stats.Losses++;
        Stats.AddResult(LevelName, won: false);
        OnTurnEnded();
    }

    private string LevelName => _level != null ? _level.SceneObject.Name : "(no level)";

    private void OnPowerUpTaken() => Stats.PowerUpsTaken++;

    private void OnPowerUpUsed() => Stats.PowerUpsUsed++;
}
