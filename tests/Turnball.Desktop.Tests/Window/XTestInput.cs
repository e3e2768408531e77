using System.Runtime.InteropServices;

namespace Turnball.Desktop.Tests.Window;

/// <summary>
/// Real pointer and key events sent through the X server's test extension, as xdotool sends them: the
/// window gets them exactly as it gets the player's.
/// </summary>
internal static partial class XTestInput
{
    private const string X11 = "libX11.so.6";
    private const string Xtst = "libXtst.so.6";

    /// <summary>Why real X events cannot be sent here, or null when they can.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return "real X events need an X display";
        }

        return NativeLibrary.TryLoad(Xtst, out _) ? null : "the X test extension library (libXtst) is not installed";
    }

    /// <summary>Moves the pointer to a point of the screen (pixels from the top left).</summary>
    public static void MoveTo(int x, int y) => With(d => _ = XTestFakeMotionEvent(d, -1, x, y, 0));

    /// <summary>Presses and releases the left button in one go: both events reach the window together.</summary>
    public static void QuickClick() => With(d =>
    {
        _ = XTestFakeButtonEvent(d, 1, 1, 0);
        _ = XTestFakeButtonEvent(d, 1, 0, 0);
    });

    /// <summary>Presses and releases a key (an X keysym) in one go.</summary>
    public static void QuickKey(ulong keysym) => With(d =>
    {
        var code = XKeysymToKeycode(d, (nuint)keysym);
        _ = XTestFakeKeyEvent(d, code, 1, 0);
        _ = XTestFakeKeyEvent(d, code, 0, 0);
    });

    private static IntPtr s_held;

    /// <summary>
    /// Keeps a connection to the X server for the rest of the test run (where there is one). Xvfb starts
    /// over when its last client leaves, and a window opened in that moment finds no display: tests that
    /// close the window and open another hold the server across.
    /// </summary>
    public static void HoldServer()
    {
        if (s_held != IntPtr.Zero || !OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return;
        }

        try
        {
            s_held = XOpenDisplay(IntPtr.Zero);
        }
        catch (DllNotFoundException)
        {
            // No X library: a Wayland session, with no server to hold.
        }
    }

    private static void With(Action<IntPtr> send)
    {
        var display = XOpenDisplay(IntPtr.Zero);
        Assert.True(display != IntPtr.Zero, "no X display to send events to");
        try
        {
            send(display);
            _ = XFlush(display);
        }
        finally
        {
            _ = XCloseDisplay(display);
        }
    }

    [LibraryImport(X11)]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport(X11)]
    private static partial int XFlush(IntPtr display);

    [LibraryImport(X11)]
    private static partial byte XKeysymToKeycode(IntPtr display, nuint keysym);

    [LibraryImport(Xtst)]
    private static partial int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, nuint delay);

    [LibraryImport(Xtst)]
    private static partial int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, nuint delay);

    [LibraryImport(Xtst)]
    private static partial int XTestFakeKeyEvent(IntPtr display, uint keycode, int isPress, nuint delay);
}
