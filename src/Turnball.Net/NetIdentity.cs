namespace Turnball.Net;

/// <summary>What two games must share to play each other: the same build and the same content.</summary>
public sealed record NetIdentity(string Version, string Content)
{
    public string Describe() => Describe(Version, Content);

    public static string Describe(string version, string content) => $"{version} (content {content})";
}

/// <summary>How a link behaves: when a silent peer counts as gone, and the simulated network.</summary>
public sealed record LinkSettings(float SilentSeconds, int LagMs = 0, int LossPercent = 0);
