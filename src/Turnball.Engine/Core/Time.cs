/*
 * Forwards reads and writes to the clock of World.Current, so game code needs no world reference;
 * nothing is stored here.
 */
namespace Turnball.Engine.Core;

/// <summary>The running world's clock.</summary>
public static class Time
{
    /// <summary>
    /// Looked up on every access, so values follow whichever world is running its frame; with no
    /// current world, every member here throws.
    /// </summary>
    private static TimeState State => World.Current?.Time ?? throw new InvalidOperationException("No world is running.");

    public static float DeltaTime => State.DeltaTime;

    public static float UnscaledDeltaTime => State.UnscaledDeltaTime;

    public static float FixedDeltaTime => State.FixedDeltaTime;

    public static float TimeScale
    {
        get => State.TimeScale;
        // TimeState throws on a negative, infinite or NaN value; 0 is allowed.
        set => State.TimeScale = value;
    }

    /// <summary>Scaled seconds since start.</summary>
    public static float TimeSinceStart => (float)State.GameTime;

    public static float RealTimeSinceStartup => (float)State.RealTimeSinceStartup;

    public static int FrameCount => State.FrameCount;

    public static int TargetFrameRate
    {
        get => State.TargetFrameRate;
        set => State.TargetFrameRate = value;
    }

    public static bool KeepAwake
    {
        get => State.KeepAwake;
        set => State.KeepAwake = value;
    }
}
