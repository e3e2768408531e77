using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Turnball.Engine.Core;
using Turnball.Engine.Scene;
using JWorld = Jitter2.World;

namespace Turnball.Engine.Physics;

/// <summary>
/// The physics of one world, on Jitter2: keeps the simulated bodies and colliders in step with the scene,
/// steps the simulation single-threaded (a seed replays a match exactly), reports contacts and triggers,
/// and answers casts.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    private readonly World _world;
    private readonly JWorld _jw;
    private readonly List<Body> _bodies = new();
    private readonly List<Collider> _colliders = new();
    private readonly List<Collider> _triggers = new();
    private readonly Dictionary<ulong, ColliderShape> _shapes = new();
    private readonly List<ColliderShape> _allShapes = new();
    private readonly uint[] _layerMatrix = new uint[Layers.Count];
    private readonly PairFilter _pairFilter;
    private bool _structureDirty;
    private bool _bodiesAdded;
    private bool _disposed;

    internal PhysicsWorld(World world)
    {
        _world = world;
        _jw = new JWorld
        {
            Gravity = new JVector(0, -9.81f, 0),

            // Jitter can put a body to sleep in the very step a shot gives it speed (its rest timer is not
            // reset by a new velocity), leaving a launched piece frozen. A pitch holds a dozen bodies, so
            // keeping them all awake costs little.
            AllowDeactivation = false,

            // Contacts solved in a repeatable order, so the same seed replays the same match in any process.
            SolveMode = Jitter2.SolveMode.Deterministic,
        };
        ShrinkPairTable(_jw);
        _pairFilter = new PairFilter(this);
        _jw.BroadPhaseFilter = _pairFilter;
        _jw.NarrowPhaseFilter = _pairFilter;
        Array.Fill(_layerMatrix, uint.MaxValue);
        _rayPre = RayPre;
        _rayPost = RayPost;
        world.ObjectActivationChanged += OnHierarchyChanged;
        world.ObjectLayerChanged += OnLayerChanged;
        world.ComponentDestroyed += OnComponentDestroyed;
    }

    internal World World => _world;

    /// <summary>Slots in the broad phase's table of touching pairs: what every step walks through.</summary>
    public int PairSlots => _jw.DynamicTree.HashSetInfo.Item1;

    public Vector3 Gravity
    {
        get => _jw.Gravity;
        set => _jw.Gravity = value;
    }

    /// <summary>
    /// Whether bodies at rest may sleep. Off by default: see the constructor. Turning it on is for scenes
    /// whose code never changes the speed of a resting body.
    /// </summary>
    internal bool AllowSleeping
    {
        get => _jw.AllowDeactivation;
        set => _jw.AllowDeactivation = value;
    }

    /// <summary>
    /// While held, no physics step runs and casts see the simulation as it was when the hold began, so
    /// a replay can show other poses on the pieces' objects; it puts the real ones back before letting go.
    /// </summary>
    public bool Held { get; set; }

    /// <summary>Whether casts see trigger volumes unless a cast says otherwise. On by default.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Bodies and colliders taking part right now (for diagnostics and tests).</summary>
    public int BodyCount => _bodies.Count;

    public int ColliderCount => _colliders.Count;

    /// <summary>Whether colliders on layers a and b touch (both ways). Everything touches by default.</summary>
    public void SetLayerCollision(int a, int b, bool collide)
    {
        CheckLayer(a);
        CheckLayer(b);
        if (collide)
        {
            _layerMatrix[a] |= 1u << b;
            _layerMatrix[b] |= 1u << a;
        }
        else
        {
            _layerMatrix[a] &= ~(1u << b);
            _layerMatrix[b] &= ~(1u << a);
        }

        // Pairs that already touch must part at the next step.
        foreach (var body in _bodies)
        {
            body.JBody?.SetActivationState(true);
        }
    }

    public bool GetLayerCollision(int a, int b)
    {
        CheckLayer(a);
        CheckLayer(b);
        return (_layerMatrix[a] & (1u << b)) != 0;
    }

    internal bool LayersCollide(int a, int b) => (_layerMatrix[a] & (1u << b)) != 0;

    private static void CheckLayer(int layer)
    {
        if (layer is < 0 or >= Layers.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers run from 0 to 31.");
        }
    }

    // ---- the step ----

    internal void Simulate(float dt)
    {
        if (_disposed || !(dt > 0))
        {
            return;
        }

        SyncStructure();
        SyncPoses(dt);
        ApplyPendingForces(dt);
        _jw.Step(dt, false);
        WriteBack();
        CollectTriggers();
        CollectContacts();
    }

    private void ApplyPendingForces(float dt)
    {
        foreach (var b in _bodies)
        {
            if (b.JBody is not { } jb)
            {
                continue;
            }

            b.PreStepVelocity = jb.Velocity;
            if (b.IsKinematic)
            {
                b.PendingVelocity = b.PendingAngularVelocity = b.PendingAngularImpulse = Vector3.Zero;
                continue;
            }

            if (b.PendingVelocity != Vector3.Zero)
            {
                jb.Velocity = (Vector3)jb.Velocity + b.PendingVelocity;
                b.PendingVelocity = Vector3.Zero;
            }

            if (b.PendingAngularVelocity != Vector3.Zero || b.PendingAngularImpulse != Vector3.Zero)
            {
                JVector impulse = b.PendingAngularImpulse;
                var fromImpulse = JVector.Transform(impulse, jb.Data.InverseInertiaWorld);
                jb.AngularVelocity = (Vector3)jb.AngularVelocity + b.PendingAngularVelocity + (Vector3)fromImpulse;
                b.PendingAngularVelocity = b.PendingAngularImpulse = Vector3.Zero;
            }

            if (b.MaxSpeed > 0f && ((Vector3)jb.Velocity).Length() is var speed && speed > b.MaxSpeed)
            {
                jb.Velocity = (Vector3)jb.Velocity * (b.MaxSpeed / speed);
            }

            if (b.ContinuousCollision)
            {
                var fast = ((Vector3)jb.Velocity).Length() * dt > b.MinExtent;
                if (jb.EnableCcd != fast)
                {
                    jb.EnableCcd = fast;
                }
            }
        }
    }

    /// <summary>Dynamic bodies moved by the simulation move their objects.</summary>
    private void WriteBack()
    {
        foreach (var b in _bodies)
        {
            if (b.JBody is not { } jb)
            {
                continue;
            }

            var t = b.Transform;
            if (b.IsKinematic)
            {
                if (b.HasMoveTarget)
                {
                    b.HasMoveTarget = false;
                    t.Position = b.MoveTargetPosition;
                    t.Rotation = b.MoveTargetRotation;
                    RecordPose(b);
                }

                continue;
            }

            if (!jb.IsActive)
            {
                continue;
            }

            Quaternion rot = jb.Orientation;
            var centre = (Vector3)jb.Position;
            if (!IsFinite(centre) || !IsFinite((Vector3)jb.Velocity) || !float.IsFinite(rot.X + rot.Y + rot.Z + rot.W))
            {
                // Jitter can leave a piece squeezed between two walls at once with a NaN orientation (and then
                // fail in its next step). Put it back as it last was, so the match goes on; it is worth a line.
                var last = b.Transform.Rotation;
                jb.Orientation = last;
                jb.AngularVelocity = JVector.Zero;
                rot = last;
                if (!IsFinite(centre) || !IsFinite((Vector3)jb.Velocity))
                {
                    jb.Position = b.Transform.Position + Vector3.Transform(b.ComOffset, last);
                    jb.Velocity = JVector.Zero;
                    Logging.Log.Warning($"Physics: '{b.SceneObject.Name}' got a non-finite pose or velocity; it is put back at rest where it last was.");
                    continue;
                }

                Logging.Log.Warning($"Physics: '{b.SceneObject.Name}' got a non-finite orientation; it keeps its last one.");
            }

            var pos = centre - Vector3.Transform(b.ComOffset, rot);
            t.Position = pos;
            t.Rotation = rot;
            RecordPose(b);
        }
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static void RecordPose(Body b)
    {
        var t = b.Transform;
        b.LastPosition = t.Position;
        b.LastRotation = t.Rotation;
        b.PoseSignature = Signature(t, null);
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _world.ObjectActivationChanged -= OnHierarchyChanged;
        _world.ObjectLayerChanged -= OnLayerChanged;
        _world.ComponentDestroyed -= OnComponentDestroyed;
        foreach (var b in _bodies)
        {
            b.JBody = null;
            b.Registered = false;
            b.Attached.Clear();
            b.SpareTwin = null;
            b.SpareShapes.Clear();
        }

        foreach (var c in _colliders)
        {
            c.Owner = null;
            c.StaticBody = null;
            c.Shape = null;
            c.SpareBody = null;
            c.SpareShape = null;
            c.Registered = false;
        }

        _bodies.Clear();
        _colliders.Clear();
        _triggers.Clear();
        _shapes.Clear();
        _allShapes.Clear();
        _jw.Dispose();
    }

    /// <summary>Keeps layer, trigger and material rules inside Jitter's pair tests.</summary>
    private sealed class PairFilter(PhysicsWorld owner) : IBroadPhaseFilter, INarrowPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not ColliderShape a || proxyB is not ColliderShape b)
            {
                return true;
            }

            var ca = a.Collider;
            var cb = b.Collider;

            // Triggers are tested on their own after the step; nothing bounces off them.
            if (ca.IsTrigger || cb.IsTrigger)
            {
                return false;
            }

            return owner.LayersCollide(ca.SceneObject.Layer, cb.SceneObject.Layer);
        }

        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            if (shapeA is not ColliderShape a || shapeB is not ColliderShape b)
            {
                return true;
            }

            if (!KeepLevel(a, b, ref pointA, ref pointB, ref normal, ref penetration))
            {
                return false;
            }

            // Materials combine as the average of both colliders; Jitter would take the larger.
            var (first, second) = a.ShapeId < b.ShapeId ? (a, b) : (b, a);
            if (!owner._jw.GetArbiter(first.ShapeId, second.ShapeId, out var arbiter))
            {
                owner._jw.GetOrCreateArbiter(first.ShapeId, second.ShapeId, first.RigidBody, second.RigidBody, out arbiter);
            }

            ref var data = ref arbiter.Handle.Data;
            data.Friction = 0.5f * (a.Collider.Friction + b.Collider.Friction);
            data.Restitution = 0.5f * (a.Collider.Bounciness + b.Collider.Bounciness);
            return true;
        }
    }
}
