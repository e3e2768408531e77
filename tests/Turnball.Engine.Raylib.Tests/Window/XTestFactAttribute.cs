namespace Turnball.Engine.Raylib.Tests.Window;

/// <summary>A window test that sends real X events; skipped, with the reason, where it cannot.</summary>
public sealed class XTestFactAttribute : FactAttribute
{
    public XTestFactAttribute()
    {
        Skip = Raylib.Window.DisplayCheck.Problem() ?? XTestInput.Problem();
    }
}
