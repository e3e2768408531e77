namespace Turnball.Desktop.Window;

/// <summary>Whether a window could open at all, asked before raylib tries (it would only print and carry on).</summary>
public static class DisplayCheck
{
    /// <summary>Null when a display seems to be there, else why not.</summary>
    public static string? Problem()
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            var x = Environment.GetEnvironmentVariable("DISPLAY");
            var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
            if (string.IsNullOrWhiteSpace(x) && string.IsNullOrWhiteSpace(wayland))
            {
                return "No display: neither DISPLAY nor WAYLAND_DISPLAY is set. Run under a desktop or xvfb-run, or use --headless.";
            }
        }

        return null;
    }
}
