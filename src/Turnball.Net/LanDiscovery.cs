namespace Turnball.Net;

/// <summary>The question a joining game broadcasts on the local network, and a host's answer.</summary>
public static class LanDiscovery
{
    public const string Question = "Turnball/find-games-1";
    public const string Answer = "Turnball/game-here-1";
}
