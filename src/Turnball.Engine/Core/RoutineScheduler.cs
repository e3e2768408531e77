/*
 * Advances enumerator-based routines and parks each one in the list that matches the wait it
 * yielded. Start runs a routine at once up to its first wait; the three Run methods later pick up
 * the parked ones, and Advance runs each to its next wait or its end. Stopping only marks a
 * routine as ended, and the next pass over its list drops it. Each pass collects its routines in
 * _work and takes them off their list before advancing any, because advancing can park them again.
 */
using System.Collections;
using Turnball.Engine.Logging;
using Turnball.Engine.Scene;

namespace Turnball.Engine.Core;

/// <summary>Runs the world's timed routines at the points of the frame their waits name.</summary>
public sealed class RoutineScheduler
{
    private readonly World _world;
    private readonly List<Routine> _frame = new();
    private readonly List<Routine> _step = new();
    private readonly List<Routine> _endOfFrame = new();
    private readonly List<Routine> _timed = new();
    private readonly List<Routine> _waitingOthers = new();
    /// <summary>
    /// Scratch list shared by the passes. Advance adds to the wait lists but not to this one, so it
    /// can be walked while routines run.
    /// </summary>
    private readonly List<Routine> _work = new();

    internal RoutineScheduler(World world)
    {
        _world = world;
    }

    /// <summary>
    /// A stopped routine still counts until a pass over its list drops it.
    /// </summary>
    public int Count => _frame.Count + _step.Count + _endOfFrame.Count + _timed.Count + _waitingOthers.Count;

    /// <summary>Starts a routine with no owner (it lives until it ends or is stopped).</summary>
    public Routine Start(IEnumerator routine) => Start(null, routine);

    public Routine Start(Component? owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var r = new Routine(owner);
        r.Stack.Push(routine);
        if (owner is not null)
        {
            (owner.RoutinesOwned ??= new List<Routine>()).Add(r);
        }

        // Runs the first part before returning, so the handle may already have ended. An exception
        // from the routine is logged and does not reach the caller.
        Advance(r);
        return r;
    }

    public void Stop(Routine routine)
    {
        if (!routine.IsRunning)
        {
            return;
        }

        Finish(routine);
    }

    public void StopAll(Component owner)
    {
        var owned = owner.RoutinesOwned;
        if (owned is null || owned.Count == 0)
        {
            return;
        }

        // Finish removes the routine from this same list; going from the end keeps the remaining
        // indexes valid.
        for (var i = owned.Count - 1; i >= 0; i--)
        {
            if (i < owned.Count)
            {
                Finish(owned[i]);
            }
        }

        owned.Clear();
    }

    /// <summary>
    /// Leaves the wait lists alone, so a routine can be stopped while a pass is under way; the
    /// passes skip it by IsRunning.
    /// </summary>
    private static void Finish(Routine r)
    {
        r.IsRunning = false;
        r.Stack.Clear();
        r.Owner?.RoutinesOwned?.Remove(r);
    }

    internal void RunPhysicsStepWaits() => RunList(_step, WaitKind.PhysicsStep);

    internal void RunEndOfFrameWaits() => RunList(_endOfFrame, WaitKind.EndOfFrame);

    /// <summary>
    /// The order matters: next-frame waits, then timed ones, then waits on routines and conditions.
    /// A routine resumed by an earlier stage that yields a later stage's wait can be checked again
    /// in this same call.
    /// </summary>
    internal void RunFrameWaits()
    {
        RunList(_frame, WaitKind.NextFrame);

        // Seconds waits, in start order.
        var time = _world.Time;
        _work.Clear();
        foreach (var r in _timed)
        {
            if (!r.IsRunning)
            {
                continue;
            }

            var now = r.Kind == WaitKind.Seconds ? time.GameTime : time.RealTimeSinceStartup;
            // The small tolerance keeps rounding in the clock from costing an extra frame: a wait
            // until 2.0 is due at 1.99999995.
            if (now + 1e-7 >= r.ResumeAt)
            {
                _work.Add(r);
            }
        }

        _timed.RemoveAll(static r => !r.IsRunning);
        // Must come before the advancing loop: a routine that yields another timed wait is added
        // to _timed again, and removing it afterwards would lose that wait.
        foreach (var r in _work)
        {
            _timed.Remove(r);
        }

        foreach (var r in _work)
        {
            if (r.IsRunning)
            {
                Advance(r);
            }
        }

        // Waits on other routines or conditions.
        _work.Clear();
        foreach (var r in _waitingOthers)
        {
            if (!r.IsRunning)
            {
                continue;
            }

            // A routine that finished, failed or was stopped releases its waiters alike. Readiness
            // is settled before any waiter advances, so if A waits for B and B ends in the loop
            // below, A goes on in the next call.
            var ready = r.Kind == WaitKind.Routine ? r.WaitingFor is null || !r.WaitingFor.IsRunning : SafeCondition(r);
            if (ready)
            {
                _work.Add(r);
            }
        }

        _waitingOthers.RemoveAll(static r => !r.IsRunning);
        foreach (var r in _work)
        {
            _waitingOthers.Remove(r);
        }

        foreach (var r in _work)
        {
            if (r.IsRunning)
            {
                Advance(r);
            }
        }
    }

    private static bool SafeCondition(Routine r)
    {
        try
        {
            return r.Until is null || r.Until();
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
            // A condition that throws counts as met, so the routine goes on instead of logging the
            // same error each frame.
            return true;
        }
    }

    private void RunList(List<Routine> list, WaitKind kind)
    {
        if (list.Count == 0)
        {
            return;
        }

        _work.Clear();
        _work.AddRange(list);
        // Emptied before advancing, so a routine that yields the same wait again is kept for the
        // next pass and not run twice in this one.
        list.Clear();
        foreach (var r in _work)
        {
            if (r.IsRunning && r.Kind == kind)
            {
                Advance(r);
            }
        }
    }

    private void Advance(Routine r)
    {
        // Keeps going within one call when a nested enumerator starts or ends, so nesting alone
        // costs no frame.
        while (r.IsRunning && r.Stack.Count > 0)
        {
            var top = r.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                Log.Exception(ex);
                Finish(r);
                return;
            }

            // The routine may have been stopped during its own MoveNext, which cleared the stack;
            // going on to Pop would then throw.
            if (!r.IsRunning)
            {
                return;
            }

            if (!moved)
            {
                r.Stack.Pop();
                continue;
            }

            var y = top.Current;
            switch (y)
            {
                case null:
                    r.Kind = WaitKind.NextFrame;
                    _frame.Add(r);
                    return;
                case IEnumerator nested:
                    r.Stack.Push(nested);
                    continue;
                case Routine other:
                    // Waiting for a routine that has already ended takes no time; the loop moves
                    // straight on.
                    if (!other.IsRunning)
                    {
                        continue;
                    }

                    r.Kind = WaitKind.Routine;
                    r.WaitingFor = other;
                    _waitingOthers.Add(r);
                    return;
                case WaitSeconds ws:
                    r.Kind = WaitKind.Seconds;
                    // Counted from the moment of the yield: at game time 10, a duration of 0.5
                    // resumes in the first pass at or after 10.5.
                    r.ResumeAt = _world.Time.GameTime + ws.Duration;
                    _timed.Add(r);
                    return;
                case WaitRealSeconds wr:
                    r.Kind = WaitKind.RealSeconds;
                    r.ResumeAt = _world.Time.RealTimeSinceStartup + wr.Duration;
                    _timed.Add(r);
                    return;
                case WaitUntil wu:
                    r.Kind = WaitKind.Until;
                    r.Until = wu.Condition;
                    _waitingOthers.Add(r);
                    return;
                default:
                    if (Wait.IsPhysicsStep(y))
                    {
                        r.Kind = WaitKind.PhysicsStep;
                        _step.Add(r);
                        return;
                    }

                    if (Wait.IsEndOfFrame(y))
                    {
                        r.Kind = WaitKind.EndOfFrame;
                        _endOfFrame.Add(r);
                        return;
                    }

                    // Anything else waits one frame.
                    r.Kind = WaitKind.NextFrame;
                    _frame.Add(r);
                    return;
            }
        }

        if (r.IsRunning)
        {
            Finish(r);
        }
    }
}
