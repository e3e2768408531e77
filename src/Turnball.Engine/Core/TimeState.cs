namespace Turnball.Engine.Core;

/// <summary>The clock of one world. Read it through <see cref="Time"/> from game code.</summary>
public sealed class TimeState
{
    public const float DefaultFixedDeltaTime = 0.02f;

    /// <summary>No frame counts for more than this much time, so one long stall cannot snowball.</summary>
    public const float MaximumDeltaTime = 1f / 3f;

    /// <summary>The most frames of play one host frame may run.</summary>
    public const int MaxPlaySpeed = 8;

    private float _timeScale = 1f;
    private int _playSpeed = 1;

    /// <summary>Scaled time of this frame (the fixed step while a physics step runs).</summary>
    public float DeltaTime => InPhysicsStep ? FixedDeltaTime : FrameDeltaTime;

    /// <summary>Scaled time of this frame, whatever phase we are in.</summary>
    public float FrameDeltaTime { get; internal set; }

    public float UnscaledDeltaTime { get; internal set; }

    public float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale must be 0 or more.");
    }

    /// <summary>
    /// Whole frames of play each host frame runs (1 = normal speed). The extra frames are ordinary frames
    /// of the same length that keep the input and draw nothing, so the fixed step, frame counts and
    /// real-time waits all pass exactly as they would over that many host frames: play is the same, only
    /// sooner. The time scale is left alone. Kept within 1 to <see cref="MaxPlaySpeed"/>.
    /// </summary>
    public int PlaySpeed
    {
        get => _playSpeed;
        set => _playSpeed = Math.Clamp(value, 1, MaxPlaySpeed);
    }

    /// <summary>Scaled seconds since the world started.</summary>
    public double GameTime { get; internal set; }

    /// <summary>Real seconds since the world started (the host's clock; simulated in the headless host).</summary>
    public double RealTimeSinceStartup { get; internal set; }

    public int FrameCount { get; internal set; }

    /// <summary>Physics steps taken since start.</summary>
    public long StepCount { get; internal set; }

    public bool InPhysicsStep { get; internal set; }

    /// <summary>The frame rate the window host aims for.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Asks the host to keep the screen awake.</summary>
    public bool KeepAwake { get; set; }

    internal double Accumulator;
}
