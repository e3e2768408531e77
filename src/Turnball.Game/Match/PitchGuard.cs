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
/// </summary>
public sealed class PitchGuard : Component
{
    /// <summary>How far from the wanted spot a free one is looked for, in metres.</summary>
    public const float SearchRadius = 4f;

    /// <summary>Gap kept between a piece put down and anything else.</summary>
    public const float Clearance = 0.05f;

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

    private readonly List<Body> _bodies = new();
    private readonly List<Collider> _solids = new();
    private bool _collected;

    /// <summary>Raised after a piece was found outside the walls and put back, with where it was (level space).</summary>
    public event Action<Body, Vector3>? PieceReturned;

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

    protected override void OnStep()
    {
        Collect();
        for (var i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            if (body == null || body.IsKinematic || !body.SceneObject.ActiveInHierarchy || IsInside(body.Transform.Position))
            {
                continue;
            }

            PutBack(body);
        }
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
