namespace Turnball.Desktop.Window;

/// <summary>How the game window opens and how long it runs.</summary>
public sealed record WindowOptions
{
    public string Title { get; init; } = "Turnball";

    /// <summary>Window size in pixels; null fits a 9:16 window to the screen.</summary>
    public int? Width { get; init; }

    public int? Height { get; init; }

    /// <summary>Close after this many frames; null runs until the window is closed.</summary>
    public int? Frames { get; init; }

    /// <summary>Write a PNG of frame <see cref="Frames"/> (default 60) here, then close.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Open the sound device.</summary>
    public bool Audio { get; init; } = true;

    /// <summary>Overrides the game's frame rate target (0 = as fast as possible, for measuring).</summary>
    public int? FrameRateOverride { get; init; }

    /// <summary>Smooths edges with multisampling.</summary>
    public bool Antialias { get; init; } = true;

    /// <summary>
    /// Multisampling even on a software renderer, where it is otherwise left off because it costs
    /// several milliseconds a frame there.
    /// </summary>
    public bool ForceAntialias { get; init; }

    /// <summary>
    /// Game seconds each measured frame advances instead of the time it really took (steady
    /// measuring); until the game is interactive frames run on real time, so start-up is honest.
    /// </summary>
    public float? FixedFrameSeconds { get; init; }

    /// <summary>Measures frame times, start-up and memory, prints them and closes.</summary>
    public FrameBench? Bench { get; init; }
}
