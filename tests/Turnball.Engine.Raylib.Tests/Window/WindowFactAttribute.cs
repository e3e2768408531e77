using Turnball.Engine.Raylib.Window;

namespace Turnball.Engine.Raylib.Tests.Window;

/// <summary>A test that needs the real window; skipped, with the reason, where there is no display.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (DisplayCheck.Problem() is { } problem)
        {
            Skip = problem;
        }
    }
}
