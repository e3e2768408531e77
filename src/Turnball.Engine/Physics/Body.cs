using System.Numerics;
using Jitter2.Dynamics;
using Turnball.Engine.Logging;
using Turnball.Engine.Scene;

namespace Turnball.Engine.Physics;

/// <summary>
/// A rigid body: the physics moves this object (and the colliders on it and its children) unless it is
/// kinematic, in which case code moves it and it pushes what it touches. Forces queue up and act at the
/// next physics step; a velocity set by code is what the next step starts from.
/// </summary>
public sealed class Body : Component
{
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private float _mass = 1f;
    private float _linearDamping;
    private float _angularDamping = 0.05f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private bool _continuous = true;
    private BodyConstraints _constraints;

    // Runtime state owned by PhysicsWorld.
    internal bool Registered;
    internal RigidBody? JBody;
    internal List<Collider> Attached = new();
    internal bool NeedsRebuild;
    internal Vector3 ComOffset;
    internal float MinExtent = 0.5f;
    internal long PoseSignature;
    internal Vector3 LastPosition;
    internal Quaternion LastRotation;
    internal Vector3 LastScale;

    // A body switched off keeps its Jitter twin (made static, with no shapes: out of play) and the shapes it had, for
    // when it is switched on again with the same colliders unchanged (a piece put back at its start): nothing new is made.
    internal RigidBody? SpareTwin;
    internal readonly List<SpareShape> SpareShapes = new();
    internal float SpareMass;
    internal Vector3 PendingVelocity;
    internal Vector3 PendingAngularVelocity;
    internal Vector3 PendingAngularImpulse;
    internal Vector3 PreStepVelocity;
    internal bool HasMoveTarget;
    internal Vector3 MoveTargetPosition;
    internal Quaternion MoveTargetRotation;

    /// <summary>
    /// Jitter's own body while this one is in the simulation (else null), for what the engine does not
    /// wrap. What is written to it bypasses the engine's checks: the engine only repairs a non-finite pose.
    /// </summary>
    public RigidBody? JitterBody => JBody;

    /// <summary>World velocity in units per second.</summary>
    public Vector3 Velocity
    {
        get => JBody is { } jb ? (Vector3)jb.Velocity : _velocity;
        set
        {
            if (!IsFiniteVector(value, nameof(Velocity)))
            {
                return;
            }

            _velocity = value;
            if (JBody is { } jb && !_isKinematic)
            {
                jb.Velocity = value;
            }
        }
    }

    /// <summary>World angular velocity in radians per second (axis times rate).</summary>
    public Vector3 AngularVelocity
    {
        get => JBody is { } jb ? (Vector3)jb.AngularVelocity : _angularVelocity;
        set
        {
            if (!IsFiniteVector(value, nameof(AngularVelocity)))
            {
                return;
            }

            _angularVelocity = value;
            if (JBody is { } jb && !_isKinematic)
            {
                jb.AngularVelocity = value;
            }
        }
    }

    /// <summary>Mass in kilograms; the colliders' shapes set how it spreads.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0)
            {
                Log.Warning($"Body on {SceneObjectName}: mass {value} ignored, it must be above 0.");
                return;
            }

            _mass = value;
            Rebuild();
        }
    }

    /// <summary>Centre of mass in world space (the middle of the solid colliders, weighted by volume).</summary>
    public Vector3 WorldCenterOfMass
    {
        get
        {
            if (Registered)
            {
                World.Physics.SyncStructure();
            }

            return Transform.Position + Vector3.Transform(ComOffset, Transform.Rotation);
        }
    }

    /// <summary>Linear drag per second: 0 keeps speed, larger values slow the body sooner.</summary>
    public float LinearDamping
    {
        get => _linearDamping;
        set
        {
            _linearDamping = float.IsFinite(value) ? MathF.Max(0, value) : 0;
            ApplySettings();
        }
    }

    /// <summary>Angular drag per second.</summary>
    public float AngularDamping
    {
        get => _angularDamping;
        set
        {
            _angularDamping = float.IsFinite(value) ? MathF.Max(0, value) : 0;
            ApplySettings();
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            ApplySettings();
        }
    }

    /// <summary>Moved by code (transform or <see cref="MovePosition"/>), not by forces; pushes dynamic bodies it meets.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value)
            {
                return;
            }

            if (!value && JBody is { } jb)
            {
                // A kinematic body's drive speed is no speed of its own.
                _velocity = Vector3.Zero;
                _angularVelocity = Vector3.Zero;
                jb.Velocity = Vector3.Zero;
                jb.AngularVelocity = Vector3.Zero;
            }

            _isKinematic = value;
            HasMoveTarget = false;
            ApplySettings();
        }
    }

    /// <summary>
    /// Sweeps fast motion so the body cannot pass through thin walls between two steps. On by default; it
    /// only acts while the body covers more than half its own thickness in a step, because a swept hit
    /// stops the body dead instead of bouncing it.
    /// </summary>
    public bool ContinuousCollision
    {
        get => _continuous;
        set
        {
            _continuous = value;
            ApplySettings();
        }
    }

    /// <summary>
    /// The fastest this body may move, in units per second; 0 (the default) for no limit. Applied before
    /// every step, after the pushes it was given, so no push or chain of pushes carries it past the walls.
    /// </summary>
    public float MaxSpeed { get; set; }

    public BodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            ApplySettings();
        }
    }

    /// <summary>At rest and left out of the simulation until something touches or pushes it.</summary>
    public bool IsSleeping => JBody is { } jb && !jb.IsActive;

    public void WakeUp() => JBody?.SetActivationState(true);

    /// <summary>A push: impulses and velocity changes act at once, forces and accelerations over the next step. Kinematic bodies ignore forces.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Impulse)
    {
        if (_isKinematic || !IsFiniteVector(force, nameof(AddForce)))
        {
            return;
        }

        var dt = StepLength;
        if (mode is ForceMode.Impulse or ForceMode.VelocityChange && JBody is not null)
        {
            // An impulse changes the velocity at once, so whatever reads it before the next step
            // (the turn-end check on the launch frame) sees the piece as moving.
            var delta = mode == ForceMode.Impulse ? force / _mass : force;
            if ((_constraints & BodyConstraints.FreezePositionX) != 0)
            {
                delta.X = 0;
            }

            if ((_constraints & BodyConstraints.FreezePositionY) != 0)
            {
                delta.Y = 0;
            }

            if ((_constraints & BodyConstraints.FreezePositionZ) != 0)
            {
                delta.Z = 0;
            }

            Velocity += delta;
            WakeUp();
            return;
        }

        PendingVelocity += mode switch
        {
            ForceMode.Force => force * (dt / _mass),
            ForceMode.Acceleration => force * dt,
            ForceMode.Impulse => force / _mass,
            _ => force,
        };
        WakeUp();
    }

    /// <summary>Queues a turning push (world axis times strength) for the next step.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Impulse)
    {
        if (_isKinematic || !IsFiniteVector(torque, nameof(AddTorque)))
        {
            return;
        }

        var dt = StepLength;
        switch (mode)
        {
            case ForceMode.Force:
                PendingAngularImpulse += torque * dt;
                break;
            case ForceMode.Impulse:
                PendingAngularImpulse += torque;
                break;
            case ForceMode.Acceleration:
                PendingAngularVelocity += torque * dt;
                break;
            default:
                PendingAngularVelocity += torque;
                break;
        }

        WakeUp();
    }

    /// <summary>
    /// Moves a kinematic body to a world position over the next step, so it shoves what lies in its way;
    /// any other body is simply put there.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        if (!IsFiniteVector(position, nameof(MovePosition)))
        {
            return;
        }

        if (!_isKinematic || JBody is null)
        {
            Transform.Position = position;
            return;
        }

        if (!HasMoveTarget)
        {
            MoveTargetRotation = Transform.Rotation;
        }

        HasMoveTarget = true;
        MoveTargetPosition = position;
    }

    /// <summary>Turns a kinematic body to a world rotation over the next step; any other body is simply turned.</summary>
    internal void MoveRotation(Quaternion rotation)
    {
        rotation = Quaternion.Normalize(rotation);
        if (!float.IsFinite(rotation.X + rotation.Y + rotation.Z + rotation.W))
        {
            return;
        }

        if (!_isKinematic || JBody is null)
        {
            Transform.Rotation = rotation;
            return;
        }

        if (!HasMoveTarget)
        {
            MoveTargetPosition = Transform.Position;
        }

        HasMoveTarget = true;
        MoveTargetRotation = rotation;
    }

    protected internal override void OnEnabled() => World.Physics.Register(this);

    protected internal override void OnDisabled() => World.Physics.Unregister(this);

    protected internal override void OnClonedFrom(Component source)
    {
        Registered = false;
        JBody = null;
        Attached = new List<Collider>();
        NeedsRebuild = false;
        HasMoveTarget = false;
        PendingVelocity = Vector3.Zero;
        PendingAngularVelocity = Vector3.Zero;
        PendingAngularImpulse = Vector3.Zero;
    }

    // ---- used by PhysicsWorld ----

    /// <summary>Keeps the speeds of a body leaving the simulation, for when it comes back.</summary>
    internal void CaptureState()
    {
        if (JBody is { } jb && !_isKinematic)
        {
            _velocity = jb.Velocity;
            _angularVelocity = jb.AngularVelocity;
        }
    }

    internal Vector3 StoredVelocity => _velocity;

    internal Vector3 StoredAngularVelocity => _angularVelocity;

    /// <summary>Copies the settings onto the simulated body.</summary>
    internal void ApplySettings()
    {
        if (JBody is not { } jb)
        {
            return;
        }

        var motion = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (jb.MotionType != motion)
        {
            jb.MotionType = motion;
        }

        jb.AffectedByGravity = _useGravity;
        if (!_continuous || _isKinematic)
        {
            jb.EnableCcd = false;
        }
        var dt = StepLength;
        jb.Damping = (PerStep(_linearDamping, dt), PerStep(_angularDamping, dt));
        var axes = MotionAxes.All;
        if ((_constraints & BodyConstraints.FreezePositionX) != 0)
        {
            axes &= ~MotionAxes.LinearX;
        }

        if ((_constraints & BodyConstraints.FreezePositionY) != 0)
        {
            axes &= ~MotionAxes.LinearY;
        }

        if ((_constraints & BodyConstraints.FreezePositionZ) != 0)
        {
            axes &= ~MotionAxes.LinearZ;
        }

        if ((_constraints & BodyConstraints.FreezeRotationX) != 0)
        {
            axes &= ~MotionAxes.AngularX;
        }

        if ((_constraints & BodyConstraints.FreezeRotationY) != 0)
        {
            axes &= ~MotionAxes.AngularY;
        }

        if ((_constraints & BodyConstraints.FreezeRotationZ) != 0)
        {
            axes &= ~MotionAxes.AngularZ;
        }

        if (jb.AllowedMotion != axes)
        {
            jb.AllowedMotion = axes;
        }
    }

    private void Rebuild()
    {
        if (Registered)
        {
            NeedsRebuild = true;
            World.Physics.MarkStructureDirty();
        }
    }

    private float StepLength => IsAttached ? World.Time.FixedDeltaTime : 0.02f;

    private bool IsAttached => TryGetSceneObject(out _);

    private string SceneObjectName => TryGetSceneObject(out var so) ? so.Name : "(none)";

    private bool TryGetSceneObject(out SceneObject so)
    {
        try
        {
            so = SceneObject;
            return true;
        }
        catch (InvalidOperationException)
        {
            so = null!;
            return false;
        }
    }

    /// <summary>Drag per second as the fraction of speed lost in one step.</summary>
    private static float PerStep(float drag, float dt) => Math.Clamp(drag * dt / (1 + (drag * dt)), 0, 1);

    private bool IsFiniteVector(Vector3 v, string what)
    {
        if (float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z))
        {
            return true;
        }

        Log.Warning($"Body on {SceneObjectName}: {what} with a value that is not a number ignored.");
        return false;
    }
}

/// <summary>A shape a switched-off body kept, with what it was made from.</summary>
internal readonly record struct SpareShape(Collider Collider, ColliderShape Shape, int Version, Vector3 Scale, long RelativePose);

