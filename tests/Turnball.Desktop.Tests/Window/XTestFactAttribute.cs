using Turnball.Desktop.Window;

namespace Turnball.Desktop.Tests.Window;

/// <summary>A window test that sends real X events; skipped, with the reason, where it cannot.</summary>
public sealed class XTestFactAttribute : FactAttribute
{
    public XTestFactAttribute()
    {
        Skip = DisplayCheck.Problem() ?? XTestInput.Problem();
    }
}
