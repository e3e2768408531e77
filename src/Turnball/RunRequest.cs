using Turnball.Content;
using Turnball.Game.Autoplay;

namespace Turnball;

/// <summary>One run of the executable, as the command line asked for it.</summary>
internal sealed record RunRequest(GameOptions Game, int? Frames, string? ScreenshotPath, int? Width, int? Height)
{
    /// <summary>How headless self-play aims its shots.</summary>
    public PlayerProfile Player { get; init; } = PlayerProfile.Planner;

    /// <summary>Processes a headless self-play run plays its matches in.</summary>
    public int Jobs { get; init; } = 1;

    /// <summary>The self-play summary as one JSON object instead of text.</summary>
    public bool Json { get; init; }

    /// <summary>The self-play summary adds its per-level table.</summary>
    public bool PerLevel { get; init; }

    /// <summary>This run plays only slice I of N of its matches and writes its part (--shard I/N).</summary>
    public (int Shard, int Count)? Shard { get; init; }

    /// <summary>This process plays matches for a self-play run in another (hidden option).</summary>
    public bool Worker { get; init; }

    /// <summary>The data folder the run that started this worker holds, read but never written here.</summary>
    public string? WorkerDataFolder { get; init; }

    /// <summary>A headless match against another game over the network (--host/--join), or null.</summary>
    public OnlineRequest? Online { get; init; }

    /// <summary>The window's ONLINE connections with a simulated network (--net-lag, --net-loss without --host/--join).</summary>
    public int WindowNetLagMs { get; init; }

    public int WindowNetLossPercent { get; init; }

    /// <summary>The command line as given, which a self-play run passes on to its worker processes.</summary>
    public IReadOnlyList<string> Arguments { get; init; } = [];
}
