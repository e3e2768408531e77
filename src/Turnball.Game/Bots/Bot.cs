using System.Numerics;
using Turnball.Engine.Physics;
using Turnball.Engine.Scene;
using Turnball.Game.Core;
using Turnball.Game.Match;
using Turnball.Game.Util;
using Turnball.Game.Util.Extensions;

namespace Turnball.Game.Bots;

/// <summary>
/// A footballer of the bot side. Between turns one planning action stores a direction and a power;
/// the plan is drawn as an aim line before the turn and launched as one push when it starts. The
/// goal planner sweeps the bot's own capsule through the pitch: straight at the ball, off one wall,
/// or off two. While the turn runs the bot bounces off walls and pushes the ball it runs into.
/// </summary>
public class Bot : Component, IAimable, ICheked, IReset, IInit, IForce, ITeleport, IBubbleGum
{
    private const string BorderTag = nameof(TagsEnum.Border);
    private const string AttackedGoalName = "GoalgateA";
    private const string OwnGoalName = "GoalgateB";
    private const float Deg2Rad = 0.017453292f;
    private const float NormaliseEpsilon = 0.00001f;

    // The aim line shows the plan as if the bot had been pulled back this far.
    private const float ShowPullBack = 5;

    // Its pull line is walked back in steps this long and stops this far short of the walls.
    private const float PullBackStep = 0.05f;
    private const float PullBackInset = 0.1f;

    private SoftBall? _softBall;
    private SceneObject? _goalGates;
    private SceneObject? _selfGoalGates;
    private CapsuleCollider? _capsuleCollider;
    private Body? _rb;
    private DrawPath? _drawPath;
    private PowerPlayer? _powerPlayer;
    private float _forcePower = 25;
    private Vector3 _forceVector;
    private ParticleEffect? _particleEffect;
    private Vector3 _startPos;
    private Vector3 _lastVelocity;
    private float[] _magnitudes = new float[3];
    private FastRandom? _fastRandom;

    // The last goal attempt's direction and where the ball was for it: a shot that did not move the ball is not planned again.
    private Vector3 _lastShot;
    private Vector3 _lastShotBall;
    private int _lastShotResets;
    private bool _hasLastShot;
    private Vector3 _avoid;

    private float _lastShotGap;

    // Kept between plans so picking a footballer to run at allocates nothing after the first time.
    private readonly List<FootBallPlayer> _playersToPick = new();

    /// <summary>The planned direction (not necessarily of unit length).</summary>
    public Vector3 ForceVector => _forceVector;

    /// <summary>The planned power, always within the configured limits (0 once stunned).</summary>
    public float ForcePower => _forcePower;

    public Vector3 LastVelocity => _lastVelocity;

    public GoalGateType Side => GoalGateType.Bot;

    public DrawPath? drawPath => _drawPath;

    /// <summary>The shot the next launch gives: the plan, or player 2's aim against a friend.</summary>
    public Vector3 AimedShot => _forceVector * _forcePower;

    /// <summary>Raised after the bot went back to its start (a reset, a teleport): an aim on it is gone.</summary>
    public event Action<IAimable>? onResets;

    public SoftBall? SoftBall => _softBall;

    /// <summary>The goal the bots shoot at.</summary>
    public SceneObject? GoalGates => _goalGates;

    /// <summary>The bots' own goal.</summary>
    public SceneObject? SelfGoalGates => _selfGoalGates;

    private static GamePlayVariablesEditor gamePlay => MatchConfig.GamePlay;

    protected override void SetRefs()
    {
        _capsuleCollider = GetComponent<CapsuleCollider>();
        _rb = GetComponent<Body>();
        _drawPath = GetComponent<DrawPath>();
        _particleEffect = GetComponent<ParticleEffect>();
        _powerPlayer = GetComponent<PowerPlayer>();
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        FindeRefs();
        _ = Numbers;
    }

    protected override void OnClonedFrom(Component source)
    {
        base.OnClonedFrom(source);

        // A copied bot gets its own numbers, not a second cursor into the template's generator.
        _fastRandom = null;
        _magnitudes = new float[3];
    }

    /// <summary>The bot's own numbers, seeded by the run and the bot's place (its level and name), made when it is created.</summary>
    private FastRandom Numbers => _fastRandom ??= new FastRandom(GameRandom.SeedFor(GameRandom.KeyFor("bot", SceneObject)));

    /// <summary>
    /// Finds the ball and both goals. The scene holds every level at once, so the search starts in the
    /// bot's own surroundings and widens outwards; only a bot outside any such group searches the whole scene.
    /// </summary>
    public void FindeRefs()
    {
        _softBall = null;
        _goalGates = null;
        _selfGoalGates = null;
        for (var t = Transform.Parent; t is not null; t = t.Parent)
        {
            _softBall ??= t.SceneObject.GetComponentInChildren<SoftBall>(includeInactive: true);
            _goalGates ??= t.FindDeepChild(AttackedGoalName)?.SceneObject;
            _selfGoalGates ??= t.FindDeepChild(OwnGoalName)?.SceneObject;
            if (_softBall is not null && _goalGates is not null && _selfGoalGates is not null)
            {
                ReservePickRoom(t);
                return;
            }
        }

        _softBall ??= World.FindFirstComponent<SoftBall>(includeInactive: true);
        _goalGates ??= FindingChildExtension.FindInActiveObjectByName(AttackedGoalName);
        _selfGoalGates ??= FindingChildExtension.FindInActiveObjectByName(OwnGoalName);
    }

    /// <summary>Room for every footballer of the bot's surroundings, so the first run at one allocates nothing mid-match.</summary>
    private void ReservePickRoom(Transform surroundings) =>
        _playersToPick.EnsureCapacity(surroundings.SceneObject.GetComponentsInChildren<FootBallPlayer>(includeInactive: true).Count);

    // ---- Planning ----

    /// <summary>Stores the power, kept within the configured limits.</summary>
    public void SetForcePower(float forcePow)
    {
        var gp = gamePlay;
        _forcePower = float.IsNaN(forcePow) ? gp.minForcePower : MathF.Min(MathF.Max(forcePow, gp.minForcePower), gp.maxForcePower);
    }

    public void StandAction()
    {
        _forceVector = Vector3.Zero;
        SetForcePower(gamePlay.minForcePower);
    }

    public void RunToBallAction()
    {
        if (_softBall is null)
        {
            StandAction();
            return;
        }

        RunAt(_softBall.Transform.Position);
    }

    public void RunToRandomPlayer()
    {
        _playersToPick.Clear();
        var level = LevelManager.IsInstanceNull ? null : LevelManager.Instance.CurrentLevel;
        if (level is not null)
        {
            var players = level.footBallerPlayer;
            for (var i = 0; i < players.Count; i++)
            {
                _playersToPick.Add(players[i]);
            }
        }

        // Nobody of the player's side to run at: stand this turn.
        if (_playersToPick.Count == 0)
        {
            StandAction();
            return;
        }

        _playersToPick.Shuffle();
        RunAt(_playersToPick[0].Transform.Position);
        _playersToPick.Clear();
    }

    public void RunToGoalAction()
    {
        if (_goalGates is null || _selfGoalGates is null)
        {
            StandAction();
            return;
        }

        var picked = Numbers.Range(0, 2) == 1 ? _goalGates : _selfGoalGates;
        var pos = Transform.Position;
        _forceVector = Normalise(picked.Transform.Position - pos);

        // Always measured to the own goal, whichever goal was picked.
        SetForcePower(_selfGoalGates.Transform.Position.DistanceWitoutY(pos) * gamePlay.distanceCoefForce);
    }

    /// <summary>
    /// A less able bot's aim: the planned direction turned about the vertical by a random angle of up to
    /// <paramref name="maxDegrees"/> either way. Nothing changes at 0.
    /// </summary>
    public void MissAim(float maxDegrees)
    {
        if (!(maxDegrees > 0f) || _forceVector == Vector3.Zero)
        {
            return;
        }

        var a = Numbers.Range(-maxDegrees, maxDegrees) * Deg2Rad;
        var (sin, cos) = MathF.SinCos(a);
        var v = _forceVector;
        _forceVector = new Vector3((v.X * cos) + (v.Z * sin), v.Y, (v.Z * cos) - (v.X * sin));
    }

    public void RandomForceAction()
    {
        var angle = Numbers.GetFloat() * 360f * Deg2Rad;
        _forceVector = Normalise(new Vector3(MathF.Sin(angle), 0, MathF.Cos(angle)));
        SetForcePower(gamePlay.randForcePower * 0.5f);
    }

    /// <summary>Plans a shot into the attacked goal; when none exists, runs at the ball and answers false.</summary>
    public bool ScoreGoalAction()
    {
        if (_softBall is null || _goalGates is null || _capsuleCollider is null)
        {
            RunToBallAction();
            return false;
        }

        var ballPos = _softBall.Transform.Position;
        var g = Normalise((_goalGates.Transform.Position - ballPos).SetVetorY(_softBall.PosY));
        var r = _softBall.Radius;
        var posInBall = ballPos - (g * r);
        var posToShot = ballPos - (g * (r + _capsuleCollider.Radius));

        // The last attempt left the ball where it was (a block in the way, a channel too narrow): not that shot again.
        _avoid = _hasLastShot && IsStuck(ballPos, Transform.Position) ? _lastShot : Vector3.Zero;
        try
        {
            var plan = DirectForce(posInBall, posToShot);
            if (!plan.Found || IsAvoided(plan.Direction))
            {
                plan = RicochetForce(posInBall);
            }

            if (!plan.Found)
            {
                plan = DoubleRicochetForce(posInBall);
            }

            if (!plan.Found)
            {
                RunToBallAction();
                if (IsAvoided(_forceVector))
                {
                    FreeTheBall();
                }

                RememberShot(ballPos);
                return false;
            }

            _forceVector = plan.Direction;
            SetForcePower(plan.Length * gamePlay.distanceCoefForce);
            RememberShot(ballPos);
            return true;
        }
        finally
        {
            _avoid = Vector3.Zero;
        }
    }

    /// <summary>The next planning is not a goal attempt: a later attempt plans afresh.</summary>
    public void ForgetLastShot() => _hasLastShot = false;

    /// <summary>
    /// Whether the last attempt left the ball where it was: it has not moved (and no goal put it back there),
    /// and the bot is no nearer to it than it was (a shot that fell short is no blocked one).
    /// </summary>
    private bool IsStuck(Vector3 ballPos, Vector3 botPos)
    {
        var gp = gamePlay;
        return _softBall is not null && _softBall.ResetCount == _lastShotResets
            && ballPos.DistanceWitoutY(_lastShotBall) < gp.stuckBallDistance
            && botPos.DistanceWitoutY(ballPos) > _lastShotGap - gp.stuckShooterCloser;
    }

    private void RememberShot(Vector3 ballPos)
    {
        _lastShotGap = Transform.Position.DistanceWitoutY(ballPos);
        _lastShot = _forceVector;
        _lastShotBall = ballPos;
        _lastShotResets = _softBall?.ResetCount ?? 0;
        _hasLastShot = true;
    }

    /// <summary>Whether a direction is the shot that left the ball where it was last turn.</summary>
    private bool IsAvoided(Vector3 direction)
    {
        if (_avoid == Vector3.Zero)
        {
            return false;
        }

        var a = Normalise(_avoid.SetVetorY(0));
        var d = Normalise(direction.SetVetorY(0));
        return d != Vector3.Zero && Vector3.Dot(a, d) > MathF.Cos(gamePlay.sameShotDegrees * Deg2Rad);
    }

    /// <summary>The run at the ball did not move it last turn either: run at it from a clearly different angle.</summary>
    private void FreeTheBall()
    {
        var turn = Numbers.Range(gamePlay.freeShotMinDegrees, gamePlay.freeShotMaxDegrees) * (Numbers.Range(0, 2) == 0 ? -1f : 1f) * Deg2Rad;
        var (sin, cos) = MathF.SinCos(turn);
        var v = _forceVector;
        _forceVector = new Vector3((v.X * cos) + (v.Z * sin), v.Y, (v.Z * cos) - (v.X * sin));
    }

    /// <summary>A straight run that touches the ball at <paramref name="posInBall"/>.</summary>
    public PlanResult DirectForce(Vector3 posInBall, Vector3 posToShot)
    {
        if (_softBall is null)
        {
            return PlanResult.Failed;
        }

        var botPos = Transform.Position;
        var d = Normalise((posToShot - botPos).SetVetorY(_softBall.PosY));
        var cast = CapsuleCast(botPos, d, false, true);
        if (cast.IsHit && posInBall.DistanceWitoutY(cast.Hit.Point) <= gamePlay.normalDistancePointInBall)
        {
            return new PlanResult(d, posInBall.DistanceWitoutY(botPos));
        }

        return PlanResult.Failed;
    }

    /// <summary>A run off one wall into the ball; the first probe direction that works wins.</summary>
    public PlanResult RicochetForce(Vector3 posInBall) => BounceForce(posInBall, 1);

    /// <summary>A run off two walls into the ball; the first probe direction that works wins.</summary>
    public PlanResult DoubleRicochetForce(Vector3 posInBall) => BounceForce(posInBall, 2);

    /// <summary>The ray loop of the bounce planners: each probe direction off <paramref name="walls"/> walls, then into the ball.</summary>
    private PlanResult BounceForce(Vector3 posInBall, int walls)
    {
        for (var i = 0; i < gamePlay.numberOfRays; i++)
        {
            var botPos = Transform.Position;
            var p = Probe(i, botPos);
            if (!IsAvoided(p) && Bounces(botPos, p, walls, posInBall, out var length))
            {
                return new PlanResult(p, length);
            }
        }

        return PlanResult.Failed;
    }

    /// <summary>
    /// Whether a run along <paramref name="p"/> meets a wall on each of its first legs (nothing else in the
    /// way) and its last leg touches the ball within reach of <paramref name="posInBall"/>; the path's length on the ground.
    /// </summary>
    private bool Bounces(Vector3 botPos, Vector3 p, int walls, Vector3 posInBall, out float length)
    {
        length = 0f;
        var from = botPos;
        var dir = p;
        var heading = Normalise(p);
        for (var w = 0; w < walls; w++)
        {
            var leg = CapsuleCast(from, dir, true, false);
            if (!leg.IsHit)
            {
                return false;
            }

            var hit = leg.Hit;
            length += from.DistanceWitoutY(hit.Point);
            heading = Normalise(Reflect(heading, hit.Normal).SetVetorY(0));
            from = hit.Point;
            dir = heading;
        }

        var last = CapsuleCast(from, dir, false, true);
        if (!last.IsHit || posInBall.DistanceWitoutY(last.Hit.Point) > gamePlay.normalDistancePointInBall)
        {
            return false;
        }

        length += from.DistanceWitoutY(last.Hit.Point);
        return true;
    }

    /// <summary>
    /// Sweeps the bot's own capsule from <paramref name="_startPosCapsuleCast"/> (at the bot's height) without a
    /// distance limit. <paramref name="layerBall"/> sees only the ball; <paramref name="compareTag"/> accepts only a wall.
    /// </summary>
    public CastResult CapsuleCast(Vector3 _startPosCapsuleCast, Vector3 directionCast, bool compareTag, bool layerBall)
    {
        if (_capsuleCollider is null)
        {
            return CastResult.None;
        }

        var s = _startPosCapsuleCast.SetVetorY(Transform.Position.Y);
        var r = _capsuleCollider.Radius;
        var h = _capsuleCollider.Height;
        var mask = layerBall ? gamePlay.ballLayer : Casts.DefaultMask;
        if (!Casts.CapsuleCast(s + (r * Vector3.UnitY), s + ((h - r) * Vector3.UnitY), r, directionCast, out var hit, float.MaxValue, mask))
        {
            return CastResult.None;
        }

        if (compareTag && !hit.Collider.SceneObject.CompareTag(BorderTag))
        {
            return CastResult.None;
        }

        return new CastResult(hit);
    }

    /// <summary>Straight at a point, harder the farther it is on the ground.</summary>
    private void RunAt(Vector3 target)
    {
        var pos = Transform.Position;
        _forceVector = Normalise(target - pos);
        SetForcePower(target.DistanceWitoutY(pos) * gamePlay.distanceCoefForce);
    }

    /// <summary>Probe i of the ricochet planners: evenly around the circle from +x towards +z, of length radius.</summary>
    private static Vector3 Probe(int i, Vector3 botPos)
    {
        var gp = gamePlay;
        var theta = i * Deg2Rad * (360f / gp.numberOfRays);
        var offset = new Vector3(MathF.Cos(theta) * gp.radius, 0, MathF.Sin(theta) * gp.radius);
        return (botPos + offset - botPos).SetVetorY(0);
    }

    // ---- Showing and launching ----

    /// <summary>Draws the plan as an aim line pulled back behind the bot; a stunned bot, which launches nothing, shows none.</summary>
    public void ShowForceVector()
    {
        if (_drawPath is null)
        {
            return;
        }

        if (GetComponent<IStun>() is { IsStuned: true })
        {
            _drawPath.ResetDrawPath();
            return;
        }

        var pos = Transform.Position;
        var flat = new Vector3(_forceVector.X, 0, _forceVector.Z);
        var back = Normalise(flat);
        _drawPath.SetLinePos1(pos);
        _drawPath.SetLinePos2(pos - (ShowPullBack * back), flat);

        // The shot line and arrow are those of the full pull-back; the pull line itself stops at the walls.
        _drawPath.SetPullEnd(pos - (PullBackOnPitch(pos, back) * back));
    }

    /// <summary>How far behind the bot, up to the full pull-back, the line stays on the pitch (inside the walls, clear of the goals).</summary>
    private float PullBackOnPitch(Vector3 pos, Vector3 back)
    {
        var guard = Transform.Parent?.SceneObject.GetComponent<PitchGuard>();
        if (guard is null || back == Vector3.Zero || guard.HalfWidth <= 0f || guard.HalfLength <= 0f)
        {
            return ShowPullBack;
        }

        var far = PullBackStep;
        var length = 0f;
        for (; far <= ShowPullBack + 1e-4f; far += PullBackStep)
        {
            if (!OnPitch(guard, pos - (far * back)))
            {
                return length;
            }

            length = far;
        }

        return ShowPullBack;
    }

    private static bool OnPitch(PitchGuard guard, Vector3 world)
    {
        var local = guard.Transform.InverseTransformPoint(world);
        var x = MathF.Abs(local.X);
        var z = MathF.Abs(local.Z);
        var inset = PullBackInset;
        return x <= guard.HalfWidth - inset && z <= guard.HalfLength - inset
            && (guard.CornerCut <= 0f || x + z <= guard.HalfWidth + guard.HalfLength - guard.CornerCut - (inset * MathF.Sqrt(2f)));
    }

    /// <summary>Launches the stored plan (player 2's shot against a friend, doubled by their Double Power).</summary>
    public void Play()
    {
        if (_powerPlayer is { IsPowered: true } powered)
        {
            Force(_forceVector * _forcePower * powered.power);
            return;
        }

        Force(_forceVector * _forcePower);
    }

    // ---- Player 2's aim (against a friend) ----

    /// <summary>
    /// Player 2's aimed shot in place of a plan: its direction on the ground and its strength, as the
    /// slingshot gave it (already capped by the drag), so it launches like a footballer's shot.
    /// </summary>
    public void SetForceVector(Vector3 forceVector)
    {
        var flat = new Vector3(forceVector.X, 0f, forceVector.Z);
        var strength = flat.Length();
        _forceVector = Normalise(flat);
        _forcePower = _forceVector == Vector3.Zero ? 0f : strength;
    }

    /// <summary>No shot this turn (against a friend, until player 2 aims this piece).</summary>
    public void ClearShot()
    {
        _forceVector = Vector3.Zero;
        _forcePower = 0f;
    }

    /// <summary>Pushes the bot; the vertical part is always the height of its centre of mass.</summary>
    public void Force(Vector3 forceVector)
    {
        if (_rb is null)
        {
            return;
        }

        _rb.AddForce(forceVector.SetVetorY(_rb.WorldCenterOfMass.Y), gamePlay.forceMode);
    }

    // ---- Piece contract ----

    public void Init() => _startPos = Transform.LocalPosition;

    public void Resets()
    {
        SceneObject.SetActive(false);
        if (_rb is not null)
        {
            _rb.Velocity = Vector3.Zero;
        }

        _forceVector = Vector3.Zero;
        _forcePower = gamePlay.minForcePower;
        _hasLastShot = false;
        Transform.LocalPosition = _startPos;
        SceneObject.SetActive(true);
        onResets?.Invoke(this);
    }

    public void Teleport(Transform? toPos)
    {
        Resets();
        var target = toPos is not null ? toPos.Position : Transform.Position;

        // Never inside another piece: the centre spot may hold the ball, a start point someone else.
        Transform.Position = PitchGuard.FreeSpotFor(this, new Vector3(target.X, Transform.Position.Y, target.Z));

        _particleEffect?.PlayParticle(TypeParticle.Teleport, false);
    }

    /// <summary>True while the bot still moves.</summary>
    public bool IsSleep() => _rb is not null && _rb.Velocity.Length() >= gamePlay.minMagnitudeLevelStop;

    /// <summary>Keeps the direction but launches nothing this turn; a plan already shown early is taken down.</summary>
    public void Stun()
    {
        _forcePower = 0;
        _drawPath?.ResetDrawPath();
    }

    public void StateOnBubbleGum()
    {
        if (_rb is not null)
        {
            _rb.Velocity = Vector3.Zero;
        }
    }

    // The velocity a contact reads is the one before its step. Online it is kept on every physics step, so two
    // games whose frames fall differently play the same steps (see Level); elsewhere on frames, as always.
    protected override void OnStep()
    {
        if (_rb is not null && FriendMatch.IsOnline)
        {
            _lastVelocity = _rb.Velocity;
        }
    }

    protected override void OnAfterUpdate()
    {
        if (_rb is not null && !FriendMatch.IsOnline)
        {
            _lastVelocity = _rb.Velocity;
        }
    }

    protected override void OnContactBegin(Contact contact)
    {
        var other = contact.SceneObject;
        if (other.CompareTag(BorderTag) && _rb is not null)
        {
            // Off a wall with half the speed it came in with, along the mirrored direction.
            var n = Normalise(_lastVelocity);
            var normal = contact.Normal;
            _rb.Velocity = Vector3.Zero;
            var m = MathF.Max(_lastVelocity.Length() * 0.5f, 0);
            Force(m * Reflect(n, normal));
        }

        var ball = other.GetComponent<SoftBall>();
        if (ball is not null)
        {
            // The faster of the two just before the touch sets how hard the ball flies off.
            _magnitudes[0] = 0;
            _magnitudes[1] = _lastVelocity.Length();
            _magnitudes[2] = ball.LastMagnitude;
            var dir = Normalise(ball.Transform.Position - contact.Point);
            var strongest = MathF.Max(_magnitudes[0], MathF.Max(_magnitudes[1], _magnitudes[2]));
            ball.Force(dir * strongest * gamePlay.coefSoftBallForce);
        }
    }

    internal static Vector3 Normalise(Vector3 v)
    {
        var length = v.Length();
        return length > NormaliseEpsilon ? v / length : Vector3.Zero;
    }

    private static Vector3 Reflect(Vector3 d, Vector3 n) => d - (2 * Vector3.Dot(d, n) * n);
}
