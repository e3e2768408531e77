/*
 * Turns what Jitter holds after a step into contact and trigger callbacks on components.
 * CollectContacts reads the solver's contact data and CollectTriggers tests each volume against
 * the shapes near it; both fill a list of pair records, sort it by key and let Merge compare it
 * with the previous list to queue events. DispatchCallbacks later runs that queue in the order it
 * was filled, so triggers come first only if CollectTriggers ran before CollectContacts. Pair
 * records are pooled and shared between the lists and the queued events, so they return to the
 * pool only once the events have run.
 */
using System.Numerics;
using Jitter2.Collision;
using Turnball.Engine.Logging;
using Turnball.Engine.Scene;

namespace Turnball.Engine.Physics;

/// <summary>
/// Contact and trigger reports. After each step the touching pairs are listed, sorted by the colliders'
/// instance ids and compared with the previous step's list, so callbacks come in the same order on every run.
/// </summary>
public sealed partial class PhysicsWorld
{
    private static readonly Comparison<PairRecord> s_byKey = static (x, y) => x.Key.CompareTo(y.Key);

    /// <summary>
    /// Each now and before list swap roles after a merge: between steps the before list holds the
    /// touching pairs and the now list is empty.
    /// </summary>
    private List<PairRecord> _contactsNow = new();
    private List<PairRecord> _contactsBefore = new();
    private List<PairRecord> _triggersNow = new();
    private List<PairRecord> _triggersBefore = new();
    private readonly Stack<PairRecord> _recordPool = new();
    /// <summary>
    /// Records that have left the before lists but that queued events may still point at; they wait
    /// here until dispatch is over.
    /// </summary>
    private readonly List<PairRecord> _released = new();
    private readonly List<PendingEvent> _events = new();
    private readonly List<IDynamicTreeProxy> _proxyBuffer = new();
    private readonly List<Component> _dispatchBuffer = new();
    /// <summary>
    /// One instance refilled for each side of each contact, so a component that keeps it after its
    /// callback will see later contents.
    /// </summary>
    private readonly Contact _contact = new();

    private enum EventKind
    {
        TriggerEnter,
        TriggerStay,
        TriggerExit,
        ContactBegin,
        ContactEnd,
    }

    /// <summary>Runs the callbacks the last step produced: triggers first, then contacts.</summary>
    internal void DispatchCallbacks()
    {
        for (var i = 0; i < _events.Count; i++)
        {
            var ev = _events[i];
            if (ev.Kind is EventKind.ContactBegin or EventKind.ContactEnd)
            {
                DispatchContact(ev.Record, ev.Kind == EventKind.ContactBegin);
            }
            else
            {
                DispatchTrigger(ev.Record, ev.Kind);
            }
        }

        _events.Clear();
        // Only now is reuse possible: an end event reads its record during the loop above.
        // Clearing the colliders stops a pooled record from keeping them alive.
        foreach (var r in _released)
        {
            r.A = null!;
            r.B = null!;
            _recordPool.Push(r);
        }

        _released.Clear();
    }

    /// <summary>
    /// Room in the report lists and spare pair records for every pair that can touch at once (each moving shape
    /// against a few things and every volume), made when bodies are built: the first time a piece enters a
    /// volume or touches more than before is mid-turn, and must allocate nothing.
    /// </summary>
    private void ReserveReportRoom()
    {
        var bodies = _jw.RigidBodies;
        var movingShapes = 0;
        for (var i = 0; i < bodies.Count; i++)
        {
            if (bodies[i].MotionType != Jitter2.Dynamics.MotionType.Static)
            {
                movingShapes += bodies[i].Shapes.Count;
            }
        }

        // With 10 moving shapes and 2 volumes this makes room for 80 contacts and 20 triggers,
        // since PieceTouches is 8.
        var contacts = movingShapes * PieceTouches;
        var triggers = movingShapes * _triggers.Count;
        _contactsNow.EnsureCapacity(contacts);
        _contactsBefore.EnsureCapacity(contacts);
        _triggersNow.EnsureCapacity(triggers);
        _triggersBefore.EnsureCapacity(triggers);
        _released.EnsureCapacity(contacts + triggers);
        _events.EnsureCapacity(contacts + triggers);
        _proxyBuffer.EnsureCapacity(_allShapes.Count);
        // Notify copies one object's components at a time, so the buffer needs the longest single
        // list, not the sum.
        var listeners = 0;
        foreach (var c in _colliders)
        {
            listeners = Math.Max(listeners, Math.Max(c.SceneObject.Components.Count, c.AttachedBody?.SceneObject.Components.Count ?? 0));
        }

        foreach (var c in _triggers)
        {
            listeners = Math.Max(listeners, c.SceneObject.Components.Count);
        }

        _dispatchBuffer.EnsureCapacity(listeners);
        // Records held by the before lists already exist and come back later, so they are
        // subtracted here but still counted in the pool's capacity. With 100 pairs and 30 held,
        // the pool is filled up to 70.
        var spare = contacts + triggers - _contactsBefore.Count - _triggersBefore.Count;
        _recordPool.EnsureCapacity(contacts + triggers);
        while (_recordPool.Count < spare)
        {
            _recordPool.Push(new PairRecord());
        }
    }

    private void CollectContacts()
    {
        var now = _contactsNow;
        foreach (ref var cd in _jw.RawData.Contacts)
        {
            // Bits 0-3: points valid now; 4-7: points the solver used this step (a fast hit that already parted).
            if ((cd.UsageMask & 0xFF) == 0)
            {
                continue;
            }

            // A shape that is not registered has no collider to report, so its pair is left out.
            if (!_shapes.TryGetValue(cd.Key.Key1, out var s1) || !_shapes.TryGetValue(cd.Key.Key2, out var s2))
            {
                continue;
            }

            // Rent may swap the two colliders to order them by id; flipped then tells that A
            // belongs to the second shape, which the normal below depends on.
            var r = Rent(s1.Collider, s2.Collider, out var flipped);
            ref var b1 = ref cd.Body1.Data;
            ref var b2 = ref cd.Body2.Data;
            for (var k = 0; k < 4; k++)
            {
                // Tests point k in both halves of the mask: for k = 2 the test is 0x44, bits 2 and
                // 6. The check above the loop means at least one point passes, and at most four
                // fit the record.
                if ((cd.UsageMask & (0x11u << k)) == 0)
                {
                    continue;
                }

                ref var c = ref k == 0 ? ref cd.Contact0 : ref k == 1 ? ref cd.Contact1 : ref k == 2 ? ref cd.Contact2 : ref cd.Contact3;
                // The relative positions are offsets from each body's position, added without
                // rotation; the reported point is midway between the two surface points.
                Vector3 p1 = b1.Position + c.RelativePosition1;
                Vector3 p2 = b2.Position + c.RelativePosition2;

                // Jitter's normal points the way the second body is pushed; records keep it toward B.
                Vector3 n = c.Normal;
                r.Points[r.Count++] = new ContactPoint(0.5f * (p1 + p2), flipped ? -n : n);
            }

            now.Add(r);
        }

        now.Sort(s_byKey);
        // The null stay kind means a contact that lasts queues nothing; only its first and last
        // steps are reported.
        Merge(_contactsBefore, now, EventKind.ContactBegin, null, EventKind.ContactEnd);
        (_contactsBefore, _contactsNow) = (_contactsNow, _contactsBefore);
        _contactsNow.Clear();
    }

    private void CollectTriggers()
    {
        var now = _triggersNow;
        foreach (var trigger in _triggers)
        {
            // A volume without a shape or body adds no pairs, so pairs it had in the previous step
            // end in the merge.
            if (trigger.Shape is not { } ts || ts.RigidBody is not { } tb)
            {
                continue;
            }

            var box = ts.WorldBoundingBox;
            _proxyBuffer.Clear();
            // The tree only finds shapes whose boxes meet the volume's box; NarrowPhase.Overlap
            // below decides whether the shapes themselves do.
            _jw.DynamicTree.Query(_proxyBuffer, in box);
            var tPos = tb.Position;
            var tRot = tb.Orientation;
            var tLayer = trigger.SceneObject.Layer;
            foreach (var proxy in _proxyBuffer)
            {
                if (proxy is not ColliderShape os || ReferenceEquals(os, ts) || os.RigidBody is not { } ob || ReferenceEquals(ob, tb))
                {
                    continue;
                }

                var other = os.Collider;

                // Two volumes, or two things that never move, report nothing.
                if (other.IsTrigger || (trigger.Owner is null && other.Owner is null) || !LayersCollide(tLayer, other.SceneObject.Layer))
                {
                    continue;
                }

                var oPos = ob.Position;
                var oRot = ob.Orientation;
                if (!NarrowPhase.Overlap(ts, os, tRot, oRot, tPos, oPos))
                {
                    continue;
                }

                // The flip is dropped because a trigger has no normal. The volume may end up as A
                // or B, depending on the ids.
                now.Add(Rent(trigger, other, out _));
            }
        }

        _proxyBuffer.Clear();
        now.Sort(s_byKey);
        Merge(_triggersBefore, now, EventKind.TriggerEnter, EventKind.TriggerStay, EventKind.TriggerExit);
        (_triggersBefore, _triggersNow) = (_triggersNow, _triggersBefore);
        _triggersNow.Clear();
    }

    /// <summary>Walks two key-sorted lists: new keys begin, shared keys stay, vanished keys end.</summary>
    private void Merge(List<PairRecord> before, List<PairRecord> now, EventKind begin, EventKind? stay, EventKind end)
    {
        int i = 0, j = 0;
        // Both lists must be sorted by key. Before {3, 5} and now {5, 7} give end 3, stay 5 and
        // begin 7.
        while (i < before.Count || j < now.Count)
        {
            if (j >= now.Count || (i < before.Count && before[i].Key < now[j].Key))
            {
                // An end event carries the old record, so its points and velocities are those of
                // the last step in which the pair was collected.
                _events.Add(new PendingEvent(end, before[i]));
                _released.Add(before[i]);
                i++;
            }
            else if (i >= before.Count || now[j].Key < before[i].Key)
            {
                _events.Add(new PendingEvent(begin, now[j]));
                j++;
            }
            else
            {
                if (stay is { } s)
                {
                    _events.Add(new PendingEvent(s, now[j]));
                }

                // The fresh record takes over in the next before list, so the older one of the
                // same pair is let go.
                _released.Add(before[i]);
                i++;
                j++;
            }
        }
    }

    private PairRecord Rent(Collider x, Collider y, out bool flipped)
    {
        var r = _recordPool.Count > 0 ? _recordPool.Pop() : new PairRecord();
        flipped = x.InstanceId > y.InstanceId;
        r.A = flipped ? y : x;
        r.B = flipped ? x : y;
        // The smaller id fills the upper half, so sorting goes by A and then B: ids 3 and 7 give 3
        // * 2^32 + 7 in either argument order. The uint cast keeps a negative id from spreading
        // its sign over the upper half.
        r.Key = ((long)r.A.InstanceId << 32) | (uint)r.B.InstanceId;
        // Points from an earlier use stay in the array; Count is what marks the valid ones.
        r.Count = 0;
        // Velocities are taken at collection, from before the step, so callbacks see the approach
        // and not the solver's result. A collider without an owner counts as still.
        r.VelocityA = r.A.Owner?.PreStepVelocity ?? Vector3.Zero;
        r.VelocityB = r.B.Owner?.PreStepVelocity ?? Vector3.Zero;
        return r;
    }

    private void DispatchContact(PairRecord r, bool begin)
    {
        var c = _contact;
        for (var side = 0; side < 2; side++)
        {
            var self = side == 0 ? r.A : r.B;
            var other = side == 0 ? r.B : r.A;

            // Stored normals point toward B; A sees them reversed.
            var sign = side == 0 ? -1f : 1f;
            c.ThisCollider = self;
            c.Collider = other;
            c.Body = other.AttachedBody;
            // The other side's velocity minus one's own: if A moves at 2 along x and B rests, A is
            // told -2 and B is told 2.
            c.RelativeVelocity = side == 0 ? r.VelocityB - r.VelocityA : r.VelocityA - r.VelocityB;
            c.PointList.Clear();
            for (var k = 0; k < r.Count; k++)
            {
                c.PointList.Add(new ContactPoint(r.Points[k].Point, r.Points[k].Normal * sign));
            }

            NotifyObjects(self, begin ? EventKind.ContactBegin : EventKind.ContactEnd, null);
        }
    }

    private void DispatchTrigger(PairRecord r, EventKind kind)
    {
        // Both sides hear the event, each given the opposite collider, so the object entering a
        // volume is told as well.
        NotifyObjects(r.A, kind, r.B);
        NotifyObjects(r.B, kind, r.A);
    }

    /// <summary>The collider's own object hears it, and the body's object when that is another one.</summary>
    private void NotifyObjects(Collider self, EventKind kind, Collider? other)
    {
        var so = self.SceneObject;
        Notify(so, kind, other);
        var bodyObject = self.AttachedBody?.SceneObject;
        if (bodyObject is not null && !ReferenceEquals(bodyObject, so))
        {
            Notify(bodyObject, kind, other);
        }
    }

    private void Notify(SceneObject so, EventKind kind, Collider? other)
    {
        // Works on a copy so that a callback may add or remove components without disturbing the
        // loop. The buffer is shared, so a callback must not lead back into Notify.
        var buffer = _dispatchBuffer;
        buffer.Clear();
        var components = so.Components;
        for (var i = 0; i < components.Count; i++)
        {
            buffer.Add(components[i]);
        }

        foreach (var comp in buffer)
        {
            // Checked just before each call, so a component switched off by an earlier callback
            // hears nothing.
            if (!comp.IsActiveAndEnabled)
            {
                continue;
            }

            // Caught per component, so one failing callback does not keep the rest from running or
            // the records from returning to the pool.
            try
            {
                switch (kind)
                {
                    case EventKind.ContactBegin:
                        comp.OnContactBegin(_contact);
                        break;
                    case EventKind.ContactEnd:
                        comp.OnContactEnd(_contact);
                        break;
                    case EventKind.TriggerEnter:
                        // Trigger kinds come with a collider; only contact kinds pass null, and
                        // they read the shared contact instead.
                        comp.OnTriggerEnter(other!);
                        break;
                    case EventKind.TriggerStay:
                        comp.OnTriggerStay(other!);
                        break;
                    default:
                        comp.OnTriggerExit(other!);
                        break;
                }
            }
            catch (Exception ex)
            {
                Log.Exception(ex, comp);
            }
        }

        buffer.Clear();
    }

    /// <summary>
    /// Holds a reference to the record, not a copy, so the record must stay untouched until the
    /// event has run.
    /// </summary>
    private readonly record struct PendingEvent(EventKind Kind, PairRecord Record);

    private sealed class PairRecord
    {
        public readonly ContactPoint[] Points = new ContactPoint[4];
        public long Key;
        public Collider A = null!;
        public Collider B = null!;
        public int Count;
        public Vector3 VelocityA;
        public Vector3 VelocityB;
    }
}
