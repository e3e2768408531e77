namespace Turnball.Desktop.Window;

/// <summary>How the game window opens.</summary>
public sealed record WindowOptions
{
    public string Title { get; init; } = "Turnball";

    /// <summary>Window size in pixels; null fits a 9:16 window to the screen (or takes <see cref="Placement"/>).</summary>
    public int? Width { get; init; }

    public int? Height { get; init; }

    /// <summary>Where the window was last time, fitted to the monitors present; used when no size is given.</summary>
    public WindowPlacement? Placement { get; init; }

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
}
