namespace Turnball.Engine.Core;

/// <summary>
/// What a timed routine can yield. <c>yield return null</c> waits one frame; the rest are here.
/// The seconds waits are small objects: cache them where a routine loops.
/// </summary>
public static class Wait
{
    /// <summary>Until the next physics step has run (its callbacks included).</summary>
    public static readonly object NextPhysicsStep = new WaitNextPhysicsStep();

    /// <summary>Until the end of this frame (after drawing).</summary>
    public static readonly object EndOfFrame = new WaitEndOfFrame();

    /// <summary>One frame.</summary>
    public static readonly object? NextFrame;

    public static WaitSeconds Seconds(float seconds) => new(seconds);

    public static WaitRealSeconds RealSeconds(float seconds) => new(seconds);

    public static WaitUntil Until(Func<bool> condition) => new(condition);

    private sealed class WaitNextPhysicsStep;

    private sealed class WaitEndOfFrame;

    internal static bool IsPhysicsStep(object o) => o is WaitNextPhysicsStep;

    internal static bool IsEndOfFrame(object o) => o is WaitEndOfFrame;
}

/// <summary>Seconds of scaled game time.</summary>
public sealed class WaitSeconds(float seconds)
{
    public float Duration { get; } = seconds;
}

/// <summary>Seconds of real time, independent of the time scale.</summary>
public sealed class WaitRealSeconds(float seconds)
{
    public float Duration { get; } = seconds;
}

/// <summary>Until a condition holds; checked once a frame.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}
