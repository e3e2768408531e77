using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Turnball.Engine.Scene;

namespace Turnball.Engine.Physics;

/// <summary>
/// A collision shape on a scene object. It belongs to the nearest enabled <see cref="Body"/> on its object
/// or a parent (several colliders make one compound body); with none it is static. A trigger only
/// reports what enters, stays and leaves; nothing bounces off it.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private float _friction = 0.6f;
    private float _bounciness;
    private Vector3 _center;

    // Runtime state owned by PhysicsWorld.
    internal bool Registered;
    internal Body? Owner;
    internal RigidBody? StaticBody;
    internal ColliderShape? Shape;
    internal bool ShapeDirty;
    internal long PoseSignature;
    internal Vector3 LastScale;
    internal Vector3 LastPosition;
    internal Quaternion LastRotation;

    // A trigger switched off keeps its static twin and shape (out of Jitter's tree) for when it is switched on
    // again unchanged, so a volume that comes and goes (a gift) makes nothing new: bumped at every change of its
    // geometry, noted with the spare.
    internal int GeometryVersion;
    internal RigidBody? SpareBody;
    internal ColliderShape? SpareShape;
    internal int SpareVersion;
    internal Vector3 SpareScale;

    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger != value)
            {
                _isTrigger = value;
                MarkShapeDirty();
            }
        }
    }

    /// <summary>Sliding resistance, 0 or more; a touching pair uses the average of both colliders.</summary>
    public float Friction
    {
        get => _friction;
        set => _friction = float.IsFinite(value) ? MathF.Max(0, value) : 0;
    }

    /// <summary>Bounce from 0 (none) to 1 (no energy lost); a touching pair uses the average of both colliders.</summary>
    public float Bounciness
    {
        get => _bounciness;
        set => _bounciness = float.IsFinite(value) ? Math.Clamp(value, 0, 1) : 0;
    }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            MarkShapeDirty();
        }
    }

    /// <summary>The body this collider moves with; null for a static collider.</summary>
    public Body? AttachedBody => Registered && Owner is not null ? Owner : FindBody();

    /// <summary>Centre of the shape in world space.</summary>
    public Vector3 WorldCenter => Transform.TransformPoint(_center);

    /// <summary>The Jitter shape at the collider's world scale, centred on the origin and upright.</summary>
    internal abstract RigidBodyShape CreateShape(Vector3 lossyScale, out float volume);

    internal Body? FindBody()
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var body = t.SceneObject.GetComponent<Body>();
            if (body is not null && body.Enabled && !body.IsDestroyed && !body.IsDestroyPending)
            {
                return body;
            }
        }

        return null;
    }

    protected void MarkShapeDirty()
    {
        GeometryVersion++;
        if (Registered)
        {
            ShapeDirty = true;
            World.Physics.MarkStructureDirty();
        }
    }

    protected internal override void OnEnabled() => World.Physics.Register(this);

    protected internal override void OnDisabled() => World.Physics.Unregister(this);

    protected internal override void OnClonedFrom(Component source)
    {
        Registered = false;
        Owner = null;
        StaticBody = null;
        Shape = null;
        ShapeDirty = false;
        SpareBody = null;
        SpareShape = null;
    }

    internal static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));

    /// <summary>Jitter refuses shapes of no size; a collider scaled to nothing keeps a sliver.</summary>
    internal static float AtLeast(float v) => float.IsFinite(v) && v > 1e-4f ? v : 1e-4f;
}
