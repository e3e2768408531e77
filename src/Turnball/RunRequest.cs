using Turnball.Content;

namespace Turnball;

/// <summary>One run of the executable, as the command line asked for it.</summary>
internal sealed record RunRequest(GameOptions Game, int? Frames, string? ScreenshotPath, int? Width, int? Height);
