using Turnball.Content;
using Turnball.Game.Autoplay;

namespace Turnball;

/// <summary>One run of the executable, as the command line asked for it.</summary>
internal sealed record RunRequest(GameOptions Game, int? Frames, string? ScreenshotPath, int? Width, int? Height)
{
    /// <summary>How headless self-play aims its shots.</summary>
    public PlayerProfile Player { get; init; } = PlayerProfile.Planner;
}
