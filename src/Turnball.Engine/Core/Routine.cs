/*
 * Holds the state of one timed routine, which RoutineScheduler advances: its nested enumerators,
 * innermost on top, and its current wait.
 */
using System.Collections;

namespace Turnball.Engine.Core;

/// <summary>A running timed routine. Keep the handle to stop it early.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> Stack = new();

    internal Routine(Scene.Component? owner)
    {
        Owner = owner;
    }

    public Scene.Component? Owner { get; }

    public bool IsRunning { get; internal set; } = true;

    /// <summary>
    /// Selects which field below applies; the others may still hold values from earlier waits.
    /// </summary>
    internal WaitKind Kind;
    internal double ResumeAt;
    internal Routine? WaitingFor;
    internal Func<bool>? Until;
}

internal enum WaitKind
{
    NextFrame,
    PhysicsStep,
    Seconds,
    RealSeconds,
    EndOfFrame,
    Routine,
    Until,
}
