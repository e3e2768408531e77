using Turnball.Desktop.Window;

namespace Turnball.Desktop.Tests.Window;

/// <summary>The one window of the test process, opened once for all window tests.</summary>
public sealed class WindowFixture : IDisposable
{
    private GameWindow? _window;

    public WindowFixture()
    {
        // Other window tests open windows of their own after this one closes.
        XTestInput.HoldServer();
    }

    public GameWindow Window => _window ??= GameWindow.Open(new WindowOptions
    {
        Width = 540,
        Height = 960,
        Audio = false,
        FrameRateOverride = 0,
    });

    public void Dispose() => _window?.Dispose();
}
