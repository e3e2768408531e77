using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Turnball.Engine.Scene;

namespace Turnball.Engine.Physics;

/// <summary>Keeping Jitter's bodies and shapes in step with the scene's bodies, colliders and transforms.</summary>
public sealed partial class PhysicsWorld
{
    private readonly List<(Collider Collider, RigidBodyShape Shape, Vector3 Offset, Quaternion Rotation, float Volume)> _build = new();
    private readonly List<Arbiter> _arbiterBuffer = new();

    internal void MarkStructureDirty() => _structureDirty = true;

    /// <summary>
    /// Only bookkeeping: the Jitter body is made by the next SyncStructure, so JBody stays null
    /// until then. A second call, or one after disposal, does nothing.
    /// </summary>
    internal void Register(Body body)
    {
        if (_disposed || body.Registered)
        {
            return;
        }

        body.Registered = true;
        body.NeedsRebuild = true;
        _bodies.Add(body);

        // Colliders below it that were static (or on a parent body) now move with it.
        _structureDirty = true;
    }

    internal void Unregister(Body body)
    {
        if (!body.Registered)
        {
            return;
        }

        KeepTwin(body);
        RemoveJitterBody(body);
        foreach (var c in body.Attached)
        {
            c.Owner = null;
            ForgetShape(c);
            c.ShapeDirty = true;
        }

        body.Attached.Clear();
        body.Registered = false;
        body.HasMoveTarget = false;
        _bodies.Remove(body);
        _structureDirty = true;
    }

    internal void Register(Collider collider)
    {
        if (_disposed || collider.Registered)
        {
            return;
        }

        collider.Registered = true;
        collider.ShapeDirty = true;
        _colliders.Add(collider);
        _structureDirty = true;
    }

    internal void Unregister(Collider collider)
    {
        if (!collider.Registered)
        {
            return;
        }

        KeepSpare(collider);
        Detach(collider);
        collider.Registered = false;
        _colliders.Remove(collider);
        _structureDirty = true;
    }

    private void OnHierarchyChanged(SceneObject so)
    {
        // Re-parenting can hand colliders to another body; the next sync sorts it out.
        _structureDirty = true;
        if (so.IsDestroyed)
        {
            return;
        }

        // A changed layer or activation wakes what is there, so the pair rules apply at once.
        foreach (var c in _colliders)
        {
            if (ReferenceEquals(c.SceneObject, so))
            {
                // Static colliders have no owner and are passed over here; only bodies are woken.
                c.Owner?.JBody?.SetActivationState(true);
            }
        }
    }

    private void OnLayerChanged(SceneObject so) => OnHierarchyChanged(so);

    private void OnComponentDestroyed(Component c)
    {
        switch (c)
        {
            case Body b:
                Unregister(b);
                DropTwin(b);
                break;
            case Collider col:
                Unregister(col);
                DropSpare(col);
                break;
        }
    }

    /// <summary>Builds or rebuilds whatever changed since the last step: new owners, new shapes, new bodies.</summary>
    internal void SyncStructure()
    {
        if (!_structureDirty || _disposed)
        {
            return;
        }

        _structureDirty = false;
        foreach (var c in _colliders)
        {
            var owner = FindRegisteredBody(c);
            if (!ReferenceEquals(owner, c.Owner) || c.ShapeDirty || (owner is null && c.StaticBody is null))
            {
                Detach(c);
                c.ShapeDirty = false;
                if (owner is not null)
                {
                    c.Owner = owner;
                    owner.Attached.Add(c);
                    owner.NeedsRebuild = true;
                }
                else
                {
                    BuildStatic(c);
                }
            }
        }

        foreach (var b in _bodies)
        {
            if (b.NeedsRebuild || b.JBody is null)
            {
                BuildBody(b);
            }
        }

        if (_bodiesAdded)
        {
            _bodiesAdded = false;
            ReserveContactRoom(_jw);
            ReserveReportRoom();
        }
    }

    /// <summary>
    /// Walks from the collider's own object up to the root, so the nearest registered body wins;
    /// unregistered ones are passed over. Null means the collider is static.
    /// </summary>
    private static Body? FindRegisteredBody(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                var comp = comps[i];
                if (comp is Body { Registered: true } b)
                {
                    return b;
                }
            }
        }

        return null;
    }

    /// <summary>
    /// Takes a collider out of the simulation but leaves it registered. A static body leaves Jitter
    /// at once; a shape on an owner stays in the owner's Jitter body until that is rebuilt, though
    /// casts no longer find it in the shape list.
    /// </summary>
    private void Detach(Collider c)
    {
        if (c.Owner is { } owner)
        {
            owner.Attached.Remove(c);
            owner.NeedsRebuild = true;
            _structureDirty = true;
            c.Owner = null;
        }

        if (c.StaticBody is { } sb)
        {
            _jw.Remove(sb);
            c.StaticBody = null;
        }

        ForgetShape(c);
    }

    /// <summary>
    /// A static trigger switched off keeps its twin, with no shape (so out of the tree: nothing meets it and no
    /// cast finds it), and its shape, for when it is switched on again unchanged.
    /// </summary>
    private void KeepSpare(Collider c)
    {
        if (!c.IsTrigger || c.Owner is not null || c.StaticBody is not { } sb || c.Shape is not { } shape)
        {
            return;
        }

        DropSpare(c);
        ForgetShape(c);
        sb.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
        c.StaticBody = null;
        c.SpareBody = sb;
        c.SpareShape = shape;
        c.SpareVersion = c.GeometryVersion;
        c.SpareScale = c.LastScale;
    }

    private void DropSpare(Collider c)
    {
        if (c.SpareBody is { } spare && !_disposed)
        {
            _jw.Remove(spare);
        }

        c.SpareBody = null;
        c.SpareShape = null;
    }

    private void ForgetShape(Collider c)
    {
        if (c.Shape is { } shape)
        {
            _shapes.Remove(shape.ShapeId);
            _allShapes.Remove(shape);
            c.Shape = null;
        }

        _triggers.Remove(c);
    }

    /// <summary>
    /// A body switched off keeps its twin out of play: its contacts gone, its shapes taken off (out of the tree), made
    /// static (no motion, no island), with the shapes noted for when it comes back unchanged.
    /// </summary>
    private void KeepTwin(Body b)
    {
        if (_disposed || b.JBody is not { } jb)
        {
            return;
        }

        DropTwin(b);
        b.CaptureState();
        _arbiterBuffer.Clear();
        foreach (var arbiter in jb.Contacts)
        {
            _arbiterBuffer.Add(arbiter);
        }

        foreach (var arbiter in _arbiterBuffer)
        {
            _jw.Remove(arbiter);
        }

        _arbiterBuffer.Clear();
        var shapes = jb.Shapes;
        for (var i = 0; i < shapes.Count; i++)
        {
            if (shapes[i] is ColliderShape cs)
            {
                var c = cs.Collider;
                b.SpareShapes.Add(new SpareShape(c, cs, c.GeometryVersion, c.LastScale, c.PoseSignature));
                ForgetShape(c);
            }
        }

        // One by one from the last: Jitter's ClearShapes copies the list first.
        for (var i = shapes.Count - 1; i >= 0; i--)
        {
            jb.RemoveShape(shapes[i], MassInertiaUpdateMode.Preserve);
        }

        jb.MotionType = MotionType.Static;
        b.SpareTwin = jb;
        b.SpareMass = b.Mass;
        b.JBody = null;
    }

    private void DropTwin(Body b)
    {
        if (b.SpareTwin is { } twin && !_disposed)
        {
            _jw.Remove(twin);
        }

        b.SpareTwin = null;
        b.SpareShapes.Clear();
    }

    /// <summary>
    /// Puts a kept twin back in play when the body has just the colliders it had, each as it was (shape, scale and
    /// place on the body) and the same mass: its shapes go back in the order they had, solid ones before volumes.
    /// </summary>
    private bool TakeTwinBack(Body b)
    {
        if (b.SpareTwin is not { } jb || b.SpareShapes.Count != b.Attached.Count || b.SpareMass != b.Mass)
        {
            return false;
        }

        var t = b.Transform;
        foreach (var spare in b.SpareShapes)
        {
            var c = spare.Collider;
            if (!ReferenceEquals(c.Owner, b) || c.GeometryVersion != spare.Version || c.Transform.LossyScale != spare.Scale
                || Signature(c.Transform, t) != spare.RelativePose || c.IsTrigger != spare.Shape.Collider.IsTrigger)
            {
                return false;
            }
        }

        b.SpareTwin = null;
        b.JBody = jb;
        for (var pass = 0; pass < 2; pass++)
        {
            foreach (var spare in b.SpareShapes)
            {
                var c = spare.Collider;
                if (c.IsTrigger != (pass == 1))
                {
                    continue;
                }

                jb.AddShape(spare.Shape, MassInertiaUpdateMode.Preserve);
                c.Shape = spare.Shape;
                c.LastScale = spare.Scale;
                c.PoseSignature = spare.RelativePose;
                _shapes[spare.Shape.ShapeId] = spare.Shape;
                _allShapes.Add(spare.Shape);
                if (c.IsTrigger)
                {
                    _triggers.Add(c);
                }
            }
        }

        b.SpareShapes.Clear();
        return true;
    }

    private void RemoveJitterBody(Body b)
    {
        if (b.JBody is not { } jb)
        {
            return;
        }

        // Has to run while JBody is still set. BuildBody gives the stored velocities back to the
        // new Jitter body, so a rebuild need not stop a moving piece.
        b.CaptureState();
        // The colliders stay in Attached, because BuildBody makes their new shapes from that list.
        foreach (var c in b.Attached)
        {
            ForgetShape(c);
        }

        _jw.Remove(jb);
        b.JBody = null;
    }

    private void BuildStatic(Collider c)
    {
        var t = c.Transform;
        var scale = t.LossyScale;
        RigidBody jb;
        ColliderShape shape;
        if (c.IsTrigger && c.SpareBody is { } spare && c.SpareShape is { } kept && c.SpareVersion == c.GeometryVersion && c.SpareScale == scale)
        {
            // Switched on again as it was: its kept twin goes where it now is and takes its shape back.
            c.SpareBody = null;
            c.SpareShape = null;
            jb = spare;
            shape = kept;
            jb.Position = t.Position;
            jb.Orientation = t.Rotation;
            jb.AddShape(shape, MassInertiaUpdateMode.Preserve);
        }
        else
        {
            DropSpare(c);
            var inner = c.CreateShape(scale, out _);
            shape = new ColliderShape(c, inner, c.Center * scale, Quaternion.Identity);
            jb = _jw.CreateRigidBody();

            // Nothing bounces off a trigger, so it never needs room for contacts.
            _bodiesAdded |= !c.IsTrigger;
            jb.Tag = c;
            jb.AddShape(shape, MassInertiaUpdateMode.Preserve);
            jb.MotionType = MotionType.Static;
            jb.Position = t.Position;
            jb.Orientation = t.Rotation;
        }

        c.StaticBody = jb;
        c.Shape = shape;
        _shapes[shape.ShapeId] = shape;
        _allShapes.Add(shape);
        if (c.IsTrigger)
        {
            _triggers.Add(c);
        }

        c.LastScale = scale;
        c.LastPosition = t.Position;
        c.LastRotation = t.Rotation;
        c.PoseSignature = Signature(t, null);
    }

    /// <summary>
    /// (Re)creates a body's Jitter twin from all colliders attached to it. Jitter treats a body's origin
    /// as its centre of mass, so the shapes are shifted to put the volume-weighted middle there.
    /// </summary>
    private void BuildBody(Body b)
    {
        RemoveJitterBody(b);
        b.NeedsRebuild = false;

        var t = b.Transform;
        var pos = t.Position;
        var rot = t.Rotation;
        if (TakeTwinBack(b))
        {
            PlaceBuilt(b, b.JBody!, pos, rot);
            b.JBody!.SetActivationState(true);
            return;
        }

        DropTwin(b);
        var inv = Quaternion.Conjugate(rot);
        _build.Clear();
        var com = Vector3.Zero;
        var totalVolume = 0f;
        var minExtent = float.MaxValue;
        foreach (var c in b.Attached)
        {
            var ct = c.Transform;
            var scale = ct.LossyScale;
            var inner = c.CreateShape(scale, out var volume);
            var offset = Vector3.Transform(ct.TransformPoint(c.Center) - pos, inv);
            var relRot = Quaternion.Normalize(inv * ct.Rotation);
            _build.Add((c, inner, offset, relRot, volume));
            c.LastScale = scale;
            c.PoseSignature = Signature(ct, t);
            if (!c.IsTrigger)
            {
                com += offset * volume;
                totalVolume += volume;
                minExtent = MathF.Min(minExtent, HalfThickness(inner));
            }
        }

        com = totalVolume > 0 ? com / totalVolume : Vector3.Zero;
        b.ComOffset = com;
        b.MinExtent = minExtent == float.MaxValue ? 0.25f : 0.5f * minExtent;

        var jb = _jw.CreateRigidBody();
        _bodiesAdded = true;
        jb.Tag = b;
        b.JBody = jb;

        // Solid shapes first: the mass spreads over them only, triggers weigh nothing.
        for (var pass = 0; pass < 2; pass++)
        {
            foreach (var (c, inner, offset, relRot, _) in _build)
            {
                if (c.IsTrigger != (pass == 1))
                {
                    continue;
                }

                var shape = new ColliderShape(c, inner, offset - com, relRot);
                jb.AddShape(shape, MassInertiaUpdateMode.Preserve);
                c.Shape = shape;
                _shapes[shape.ShapeId] = shape;
                _allShapes.Add(shape);
                if (c.IsTrigger)
                {
                    _triggers.Add(c);
                }
            }

            if (pass == 0)
            {
                jb.SetMassInertia(b.Mass);
            }
        }

        _build.Clear();
        PlaceBuilt(b, jb, pos, rot);
    }

    /// <summary>A body's twin, built or taken back, put where its object stands, with the body's settings and speeds.</summary>
    private static void PlaceBuilt(Body b, RigidBody jb, Vector3 pos, Quaternion rot)
    {
        var t = b.Transform;
        var com = b.ComOffset;
        jb.Position = pos + Vector3.Transform(com, rot);
        jb.Orientation = rot;
        b.ApplySettings();
        if (!b.IsKinematic)
        {
            jb.Velocity = b.StoredVelocity;
            jb.AngularVelocity = b.StoredAngularVelocity;
        }

        b.LastScale = t.LossyScale;
        b.LastPosition = pos;
        b.LastRotation = rot;
        b.PoseSignature = Signature(t, null);
    }

    private static float HalfThickness(RigidBodyShape shape) => shape switch
    {
        SphereShape s => s.Radius,
        CapsuleShape c => c.Radius,
        BoxShape b => 0.5f * MathF.Min(MathF.Min(b.Size.X, b.Size.Y), b.Size.Z),
        _ => 0.25f,
    };

    /// <summary>
    /// Pushes poses that code changed into the simulation. A kinematic body gets the speed that carries it
    /// to its new pose within the step (that is how it shoves others); everything else is put there at once.
    /// </summary>
    private void SyncPoses(float dt)
    {
        foreach (var b in _bodies)
        {
            // Kinematic bodies follow their objects only when stepping, as a drive speed.
            if (b.JBody is not { } jb || (b.IsKinematic && dt <= 0))
            {
                continue;
            }

            var t = b.Transform;
            var sig = Signature(t, null);
            if (sig != b.PoseSignature)
            {
                b.PoseSignature = sig;
                // Scale is baked into the shapes, so a new scale needs a rebuild, which also
                // places the body at its current pose.
                if (t.LossyScale != b.LastScale)
                {
                    b.NeedsRebuild = true;
                    _structureDirty = true;
                    continue;
                }

                var pos = t.Position;
                var rot = t.Rotation;
                if (pos != b.LastPosition || rot != b.LastRotation)
                {
                    b.LastPosition = pos;
                    b.LastRotation = rot;
                    // A dynamic body is put at the new pose and keeps its velocity. For a
                    // kinematic one the pose recorded above becomes the target of DriveKinematic.
                    if (!b.IsKinematic)
                    {
                        jb.Position = pos + Vector3.Transform(b.ComOffset, rot);
                        jb.Orientation = rot;
                    }
                }
            }

            foreach (var c in b.Attached)
            {
                var ct = c.Transform;
                // A collider on the body's own object cannot move relative to it, so only those on
                // child objects are checked.
                if (!ReferenceEquals(ct, t) && Signature(ct, t) != c.PoseSignature)
                {
                    b.NeedsRebuild = true;
                    _structureDirty = true;
                }
            }

            if (b.IsKinematic)
            {
                DriveKinematic(b, jb, dt);
            }
        }

        foreach (var c in _colliders)
        {
            if (c.StaticBody is not { } sb)
            {
                continue;
            }

            var t = c.Transform;
            var sig = Signature(t, null);
            if (sig == c.PoseSignature)
            {
                continue;
            }

            c.PoseSignature = sig;
            if (t.LossyScale != c.LastScale)
            {
                c.ShapeDirty = true;
                _structureDirty = true;
                continue;
            }

            var pos = t.Position;
            var rot = t.Rotation;
            if (pos != c.LastPosition || rot != c.LastRotation)
            {
                c.LastPosition = pos;
                c.LastRotation = rot;
                sb.Position = pos;
                sb.Orientation = rot;
            }
        }

        // Rebuilds only after both loops have finished, so the step or cast that follows meets the
        // new shapes.
        if (_structureDirty)
        {
            SyncStructure();
        }
    }

    /// <summary>
    /// Needs dt above zero, since it divides by it; SyncPoses skips kinematic bodies otherwise. An
    /// explicit move target wins over the object's own pose, and WriteBack clears it after the
    /// step.
    /// </summary>
    private static void DriveKinematic(Body b, RigidBody jb, float dt)
    {
        Vector3 targetPos;
        Quaternion targetRot;
        if (b.HasMoveTarget)
        {
            targetPos = b.MoveTargetPosition;
            targetRot = b.MoveTargetRotation;
        }
        else
        {
            targetPos = b.LastPosition;
            targetRot = b.LastRotation;
        }

        // Velocity moves the centre of mass, so the target is converted to it first. A gap of 0.1
        // with a step of 0.02 gives speed 5.
        var targetCom = targetPos + Vector3.Transform(b.ComOffset, targetRot);
        jb.Velocity = (targetCom - (Vector3)jb.Position) / dt;

        Quaternion current = jb.Orientation;
        var delta = targetRot * Quaternion.Conjugate(current);
        // A rotation and its negation are the same turn; a positive W picks the shorter way. A
        // turn of 270 degrees has W of about -0.71 and becomes 90 degrees the other way.
        if (delta.W < 0)
        {
            delta = -delta;
        }

        var sinHalf = new Vector3(delta.X, delta.Y, delta.Z);
        var len = sinHalf.Length();
        // With almost no turn left the axis is undefined, and dividing by its length would give
        // garbage.
        if (len < 1e-7f)
        {
            jb.AngularVelocity = JVector.Zero;
        }
        else
        {
            // The vector part has the length of the sine of half the angle and W is its cosine.
            // For 90 degrees both are about 0.71, so Atan2 gives a quarter of pi, doubled to half
            // of pi.
            var angle = 2f * MathF.Atan2(len, delta.W);
            jb.AngularVelocity = sinHalf / len * (angle / dt);
        }
    }

    /// <summary>Sync before a cast: structure and poses, but kinematic bodies wait for the step.</summary>
    private void SyncForQuery()
    {
        // During a hold the objects may show replay poses, which must not reach the simulation.
        if (Held)
        {
            return;
        }

        SyncStructure();
        SyncPoses(0);
    }

    /// <summary>
    /// Sum of the pose versions from a transform up to (not including) another, or to the root. Versions
    /// only grow, so any change along the chain changes the sum.
    /// </summary>
    private static long Signature(Transform from, Transform? stopAt)
    {
        // For versions 3 on a collider, 5 on its parent and 2 on the body above, stopping at the
        // body gives 8 and going on to the root gives 10. Starting at stopAt itself gives 0.
        long sum = 0;
        for (var t = from; t is not null && !ReferenceEquals(t, stopAt); t = t.Parent)
        {
            sum += t.Version;
        }

        return sum;
    }
}
