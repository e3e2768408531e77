using Turnball.Desktop.Window;

namespace Turnball.Desktop.Tests.Window;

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
