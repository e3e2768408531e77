using System.Numerics;
using Turnball.Engine.Logging;
using Turnball.Engine.Physics;
using Turnball.Engine.Scene;
using Turnball.Game.Core;
using Turnball.Game.Util.Extensions;

namespace Turnball.Game.Match;

/// <summary>
/// Keeps every piece of a level on its pitch. A piece found outside the walls is put back (the ball on
/// the centre spot, a footballer or bot on its start point) with a warning, so a match always goes on;
/// and a piece the game puts down (a teleport, a put-back) goes to the nearest spot where it stands
/// inside nothing else. Sits on the level's root; the builder of the level sets the inside of the walls.
/// Two last guards more: no piece moves faster than the configuration's <c>maxPieceSpeed</c>, and a ball that no
/// piece touched for <c>ballStrandedTurns</c> turns while none could run into it, straight or off a wall, goes back to the
/// centre spot with a warning, so every match ends.
/// </summary>
public sealed class PitchGuard : Component
{
    /// <summary>How far from the wanted spot a free one is looked for, in metres.</summary>
    public static float SearchRadius => MatchConfig.GamePlay.pitchGuardSearchRadius;

    /// <summary>Gap kept between a piece put down and anything else.</summary>
    public static float Clearance => MatchConfig.GamePlay.pitchGuardClearance;

    private const float RingStep = 0.25f;

    /// <summary>The inside of the walls on the level's own x and z: half the pitch's width and length.</summary>
    public float HalfWidth;

    public float HalfLength;

    /// <summary>Half the width of a goal mouth, and how far each goal reaches behind its line.</summary>
    public float GoalHalfWidth;

    public float GoalDepth;

    /// <summary>The cut of each corner along both walls (0 for square corners).</summary>
    public float CornerCut;

    /// <summary>How far a piece's centre may be pressed into a wall before it counts as through it.</summary>
    public float Slack = 0.2f;

    /// <summary>The level's centre spot, the child "CenterPoint".</summary>
    public Transform? _centerPoint;

    /// <summary>How finely a piece's runs round the circle are tried when looking for one that reaches the ball, in degrees.</summary>
    private const float ReachStep = 2f;

    private readonly List<Body> _bodies = new();
    private readonly Action _onLevelStop;
    private SoftBall? _ball;
    private int _ballTouches;
    private Vector3 _ballAt;
    private int _turnsStranded;
    private readonly List<Collider> _solids = new();
    private bool _collected;

    /// <summary>Raised after a piece was found outside the walls and put back, with where it was (level space).</summary>
    public event Action<Body, Vector3>? PieceReturned;

    /// <summary>Raised after a ball out of every piece's reach was put back on the centre spot.</summary>
    public event Action? BallStranded;

    public PitchGuard() => _onLevelStop = OnTurnEnded;

    /// <summary>Turns in a row the ball has ended untouched and out of every piece's reach.</summary>
    public int TurnsStranded => _turnsStranded;

    private static GamePlayVariablesEditor gamePlay => MatchConfig.GamePlay;

    protected override void SetRefs() => _centerPoint = Transform.FindDeepChild<Transform>("CenterPoint");

    /// <summary>Where a piece of this guard's level may be put down near <paramref name="wanted"/>; the spot itself when there is no guard.</summary>
    public static Vector3 FreeSpotFor(Component piece, Vector3 wanted)
    {
        ArgumentNullException.ThrowIfNull(piece);
        var guard = piece.Transform.Parent?.SceneObject.GetComponent<PitchGuard>();
        var body = piece.GetComponent<Body>();
        return guard != null && body != null ? guard.FreeSpot(body, wanted) : wanted;
    }

    /// <summary>Whether a point (world space) is inside the walls: on the pitch or in a goal.</summary>
    public bool IsInside(Vector3 world) => IsInside(world, -Slack);

    /// <summary>
    /// The nearest spot to <paramref name="wanted"/> (world space, its height kept) where the body stands
    /// clear of every other piece, wall and blade and wholly on the pitch; the wanted spot when none is found.
    /// </summary>
    public Vector3 FreeSpot(Body body, Vector3 wanted)
    {
        ArgumentNullException.ThrowIfNull(body);
        Collect();
        var radius = FootprintRadius(body);
        if (IsFree(body, wanted, radius))
        {
            return wanted;
        }

        for (var ring = 1; ring * RingStep <= SearchRadius; ring++)
        {
            var r = ring * RingStep;
            var count = 6 * ring;
            for (var k = 0; k < count; k++)
            {
                var a = 2f * MathF.PI * k / count;
                var p = wanted + new Vector3(MathF.Sin(a) * r, 0f, -MathF.Cos(a) * r);
                if (IsFree(body, p, radius))
                {
                    return p;
                }
            }
        }

        return wanted;
    }

    protected override void OnCreated() => Collect();

    protected override void OnEnabled() => GameManager.onLevelStop += _onLevelStop;

    protected override void OnDisabled()
    {
        GameManager.onLevelStop -= _onLevelStop;
        _turnsStranded = 0;
    }

    protected override void OnStep()
    {
        Collect();
        var cap = gamePlay.maxPieceSpeed;
        for (var i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            if (body == null || body.IsKinematic)
            {
                continue;
            }

            body.MaxSpeed = cap;
            if (!body.SceneObject.ActiveInHierarchy || IsInside(body.Transform.Position))
            {
                continue;
            }

            PutBack(body);
        }
    }

    /// <summary>
    /// At every turn's end: a ball that no piece touched this turn, that has not moved and that no piece
    /// can run into, straight or off one wall, counts one more turn stranded; after <c>ballStrandedTurns</c> it goes back to the centre spot.
    /// </summary>
    private void OnTurnEnded()
    {
        if (!SceneObject.ActiveInHierarchy || _ball == null || !_ball.SceneObject.ActiveInHierarchy)
        {
            return;
        }

        var at = _ball.Transform.Position;
        var untouched = _ball.PieceTouches == _ballTouches && Vector3.Distance(at, _ballAt) < gamePlay.stuckBallDistance;
        _ballTouches = _ball.PieceTouches;
        _ballAt = at;
        if (!untouched || AnyPieceReaches(_ball))
        {
            _turnsStranded = 0;
            return;
        }

        _turnsStranded++;
        if (_turnsStranded < gamePlay.ballStrandedTurns)
        {
            return;
        }

        _turnsStranded = 0;
        var was = Transform.InverseTransformPoint(at);
        var body = _ball.GetComponent<Body>();
        _ball.Teleport();
        var centre = _centerPoint != null ? _centerPoint.Position : Transform.Position;
        if (body != null)
        {
            _ball.Transform.Position = FreeSpot(body, new Vector3(centre.X, _ball.Transform.Position.Y, centre.Z));
        }

        _ballAt = _ball.Transform.Position;
        var now = Transform.InverseTransformPoint(_ballAt);
        Log.Warning($"Pitch guard: the ball of {SceneObject.Name} was out of every piece's reach at {Flat(was)} for {gamePlay.ballStrandedTurns} turns; put back at {Flat(now)}.");
        BallStranded?.Invoke();
    }

    /// <summary>Whether some footballer or bot, run from where it stands straight or off one wall, meets the ball before anything else.</summary>
    private bool AnyPieceReaches(SoftBall ball)
    {
        var target = ball.Transform.Position;
        var mask = Casts.DefaultMask & ~gamePlay.groundLayer;
        for (var i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            if (body == null || body.IsKinematic || !body.SceneObject.ActiveInHierarchy || body.GetComponent<CapsuleCollider>() is not { } capsule)
            {
                continue;
            }

            var from = body.Transform.Position;

            // Touching it already (a sweep that starts in the ball does not see it).
            if (new Vector3(target.X - from.X, 0f, target.Z - from.Z).Length() < capsule.Radius + ball.Radius + Clearance)
            {
                return true;
            }

            for (var a = 0f; a < 360f; a += ReachStep)
            {
                var (sin, cos) = MathF.SinCos(a * (MathF.PI / 180f));
                var dir = new Vector3(cos, 0f, sin);
                if (!Sweep(capsule, from, dir, mask, out var hit))
                {
                    continue;
                }

                if (hit.Collider.SceneObject == ball.SceneObject)
                {
                    return true;
                }

                if (!hit.Collider.SceneObject.CompareTag(nameof(TagsEnum.Border)))
                {
                    continue;
                }

                var bounce = Vector3.Reflect(dir, hit.Normal);
                bounce.Y = 0f;
                if (bounce.Length() > 0.00001f && Sweep(capsule, hit.Point, Vector3.Normalize(bounce), mask, out var second)
                    && second.Collider.SceneObject == ball.SceneObject)
                {
                    return true;
                }
            }
        }

        return false;
    }

    private static bool Sweep(CapsuleCollider capsule, Vector3 from, Vector3 dir, int mask, out RaycastHit hit)
    {
        var s = new Vector3(from.X, capsule.Transform.Position.Y, from.Z);
        var r = capsule.Radius;
        var h = capsule.Height;
        return Casts.CapsuleCast(s + (r * Vector3.UnitY), s + ((h - r) * Vector3.UnitY), r, dir, out hit, float.MaxValue, mask, TriggerMode.Ignore);
    }


    private void PutBack(Body body)
    {
        var so = body.SceneObject;
        var was = Transform.InverseTransformPoint(body.Transform.Position);
        if (so.GetComponent<SoftBall>() is { } ball)
        {
            ball.Teleport();
            var centre = _centerPoint != null ? _centerPoint.Position : Transform.Position;
            var p = ball.Transform.Position;
            ball.Transform.Position = FreeSpot(body, new Vector3(centre.X, p.Y, centre.Z));
        }
        else if (so.GetComponent<ITeleport>() is { } piece)
        {
            // Back to its start point, clear of whatever stands there now.
            piece.Teleport(null);
        }
        else
        {
            return;
        }

        var now = Transform.InverseTransformPoint(body.Transform.Position);
        Log.Warning($"Pitch guard: {so.Name} of {SceneObject.Name} was outside the walls at {Flat(was)}; put back at {Flat(now)}.");
        PieceReturned?.Invoke(body, was);
    }

    private static string Flat(Vector3 p) => $"({p.X:0.00}, {p.Z:0.00})";

    /// <summary>Inside the walls, with <paramref name="inset"/> metres to spare (negative: that much slack).</summary>
    private bool IsInside(Vector3 world, float inset)
    {
        var local = Transform.InverseTransformPoint(world);
        var x = MathF.Abs(local.X);
        var z = MathF.Abs(local.Z);
        if (!float.IsFinite(x) || !float.IsFinite(z) || !float.IsFinite(local.Y))
        {
            return false;
        }

        return OnPitch(x, z, inset) || (x <= GoalHalfWidth - inset && z <= HalfLength + GoalDepth - inset);
    }

    private bool OnPitch(float x, float z, float inset) =>
        x <= HalfWidth - inset && z <= HalfLength - inset
        && (CornerCut <= 0f || x + z <= HalfWidth + HalfLength - CornerCut - (inset * MathF.Sqrt(2f)));

    private bool IsFree(Body body, Vector3 p, float radius)
    {
        // Wholly on the pitch: a goal is no place to put a piece down.
        var local = Transform.InverseTransformPoint(p);
        if (!float.IsFinite(local.X) || !float.IsFinite(local.Z) || !OnPitch(MathF.Abs(local.X), MathF.Abs(local.Z), radius + Clearance))
        {
            return false;
        }

        VerticalRange(body.GetComponent<Collider>(), out var low, out var high);
        for (var i = 0; i < _bodies.Count; i++)
        {
            var other = _bodies[i];
            if (other == null || other == body || !other.SceneObject.ActiveInHierarchy)
            {
                continue;
            }

            var d = other.Transform.Position - p;
            d.Y = 0f;
            if (d.Length() < radius + FootprintRadius(other) + Clearance)
            {
                return false;
            }
        }

        for (var i = 0; i < _solids.Count; i++)
        {
            var c = _solids[i];
            if (c == null || !c.SceneObject.ActiveInHierarchy)
            {
                continue;
            }

            VerticalRange(c, out var cLow, out var cHigh);
            if (cHigh <= low || cLow >= high)
            {
                continue;
            }

            if (LevelDistance(c, p) < radius + Clearance)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The level's pieces and the solid shapes they could stand in, gathered once.</summary>
    private void Collect()
    {
        if (_collected)
        {
            return;
        }

        _collected = true;
        SceneObject.GetComponentsInChildren(_bodies, includeInactive: true);
        _ball = SceneObject.GetComponentInChildren<SoftBall>(includeInactive: true);
        var colliders = new List<Collider>();
        SceneObject.GetComponentsInChildren(colliders, includeInactive: true);
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!c.IsTrigger && c.AttachedBody == null)
            {
                _solids.Add(c);
            }
        }
    }

    /// <summary>How far a piece reaches across the pitch from its centre.</summary>
    private static float FootprintRadius(Body body) => body.GetComponent<Collider>() switch
    {
        SphereCollider s => s.ScaledRadius,
        CapsuleCollider c => c.ScaledRadius,
        _ => 0.3f,
    };

    private static void VerticalRange(Collider? c, out float low, out float high)
    {
        switch (c)
        {
            case SphereCollider s:
                low = s.WorldCenter.Y - s.ScaledRadius;
                high = s.WorldCenter.Y + s.ScaledRadius;
                return;
            case CapsuleCollider k:
                low = k.WorldCenter.Y - (0.5f * k.ScaledHeight);
                high = k.WorldCenter.Y + (0.5f * k.ScaledHeight);
                return;
            case BoxCollider b:
                // Walls and slabs stand upright (turned about the vertical only).
                low = b.WorldCenter.Y - (0.5f * b.ScaledSize.Y);
                high = b.WorldCenter.Y + (0.5f * b.ScaledSize.Y);
                return;
            default:
                low = float.NegativeInfinity;
                high = float.PositiveInfinity;
                return;
        }
    }

    /// <summary>Distance across the pitch from a point to a solid shape (0 inside it).</summary>
    private static float LevelDistance(Collider c, Vector3 p)
    {
        switch (c)
        {
            case SphereCollider s:
                return MathF.Max(0f, Level(s.WorldCenter - p).Length() - s.ScaledRadius);
            case CapsuleCollider k:
                return MathF.Max(0f, Level(k.WorldCenter - p).Length() - k.ScaledRadius);
            case BoxCollider b:
                var local = Vector3.Transform(p - b.WorldCenter, Quaternion.Conjugate(b.Transform.Rotation));
                var half = 0.5f * b.ScaledSize;
                var dx = MathF.Max(0f, MathF.Abs(local.X) - half.X);
                var dz = MathF.Max(0f, MathF.Abs(local.Z) - half.Z);
                return MathF.Sqrt((dx * dx) + (dz * dz));
            default:
                return float.PositiveInfinity;
        }
    }

    private static Vector3 Level(Vector3 v) => new(v.X, 0f, v.Z);
}
