using System.Runtime.InteropServices;

namespace Turnball.Desktop.Tests.Window;

/// <summary>
/// Real pointer and key events sent through the X server's test extension, as xdotool sends them: the
/// window gets them exactly as it gets the player's.
/// </summary>
internal static unsafe partial class XTestInput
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

    /// <summary>Presses (or releases) a key and leaves it so: for Shift held around another key.</summary>
    public static void Key(ulong keysym, bool down) => With(d => _ = XTestFakeKeyEvent(d, XKeysymToKeycode(d, (nuint)keysym), down ? 1 : 0, 0));

    /// <summary>The X window whose title is <paramref name="title"/> (the game's window), or 0.</summary>
    public static nuint FindWindow(string title)
    {
        nuint found = 0;
        With(d => found = Find(d, XDefaultRootWindow(d), title));
        return found;
    }

    /// <summary>What the window's close button does: asks the window to close (the window manager's delete message).</summary>
    public static void RequestClose(nuint window) => With(d =>
    {
        var ev = stackalloc byte[XEventSize];
        new Span<byte>(ev, XEventSize).Clear();
        *(int*)ev = ClientMessage;
        *(nuint*)(ev + 32) = window;
        *(nuint*)(ev + 40) = XInternAtom(d, "WM_PROTOCOLS", 0);
        *(int*)(ev + 48) = 32;
        *(nuint*)(ev + 56) = XInternAtom(d, "WM_DELETE_WINDOW", 0);
        _ = XSendEvent(d, window, 0, 0, ev);
    });

    /// <summary>Moves and resizes <paramref name="window"/> from outside, as a window manager does when the player drags it.</summary>
    public static void MoveResize(nuint window, int x, int y, int width, int height) => With(d =>
    {
        _ = XMoveResizeWindow(d, window, x, y, (uint)width, (uint)height);
        _ = XSync(d, 0);
    });

    /// <summary>Gives the keyboard focus to <paramref name="window"/>.</summary>
    public static void Focus(nuint window) => With(d =>
    {
        _ = XSetInputFocus(d, window, RevertToParent, 0);
        _ = XSync(d, 0);
    });

    /// <summary>
    /// Opens a plain window of another program and gives it the focus, as a player switching to another
    /// program does; disposing it closes that window again.
    /// </summary>
    public static IDisposable FocusElsewhere()
    {
        var d = XOpenDisplay(IntPtr.Zero);
        Assert.True(d != IntPtr.Zero, "no X display");
        var other = XCreateSimpleWindow(d, XDefaultRootWindow(d), 0, 0, 64, 64, 0, 0, 0);
        _ = XMapRaised(d, other);

        // Mapped before it takes the focus: the server refuses the focus to a window not yet shown.
        _ = XSync(d, 0);
        _ = XSetInputFocus(d, other, RevertToParent, 0);
        _ = XSync(d, 0);
        return new OtherWindow(d, other);
    }

    private sealed class OtherWindow(IntPtr display, nuint window) : IDisposable
    {
        public void Dispose()
        {
            _ = XDestroyWindow(display, window);
            _ = XSync(display, 0);
            _ = XCloseDisplay(display);
        }
    }

    private static nuint Find(IntPtr d, nuint window, string title)
    {
        if (XFetchName(d, window, out var name) != 0 && name != IntPtr.Zero)
        {
            var text = Marshal.PtrToStringUTF8(name);
            _ = XFree(name);
            if (text == title)
            {
                return window;
            }
        }

        if (XQueryTree(d, window, out _, out _, out var children, out var count) == 0 || children == IntPtr.Zero)
        {
            return 0;
        }

        try
        {
            for (var i = 0; i < count; i++)
            {
                var child = (nuint)Marshal.ReadIntPtr(children, i * IntPtr.Size);
                var hit = Find(d, child, title);
                if (hit != 0)
                {
                    return hit;
                }
            }
        }
        finally
        {
            _ = XFree(children);
        }

        return 0;
    }

    private const int XEventSize = 192;
    private const int ClientMessage = 33;
    private const int RevertToParent = 2;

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

    [LibraryImport(X11)]
    private static partial nuint XDefaultRootWindow(IntPtr display);

    [LibraryImport(X11)]
    private static partial int XFetchName(IntPtr display, nuint window, out IntPtr name);

    [LibraryImport(X11)]
    private static partial int XQueryTree(IntPtr display, nuint window, out nuint root, out nuint parent, out IntPtr children, out int count);

    [LibraryImport(X11)]
    private static partial int XFree(IntPtr data);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nuint XInternAtom(IntPtr display, string name, int onlyIfExists);

    [LibraryImport(X11)]
    private static partial int XSendEvent(IntPtr display, nuint window, int propagate, nint mask, byte* ev);

    [LibraryImport(X11)]
    private static partial int XSetInputFocus(IntPtr display, nuint window, int revertTo, nuint time);

    [LibraryImport(X11)]
    private static partial int XSync(IntPtr display, int discard);

    [LibraryImport(X11)]
    private static partial nuint XCreateSimpleWindow(IntPtr display, nuint parent, int x, int y, uint width, uint height, uint border, nuint borderColor, nuint background);

    [LibraryImport(X11)]
    private static partial int XMoveResizeWindow(IntPtr display, nuint window, int x, int y, uint width, uint height);

    [LibraryImport(X11)]
    private static partial int XMapRaised(IntPtr display, nuint window);

    [LibraryImport(X11)]
    private static partial int XDestroyWindow(IntPtr display, nuint window);

    [LibraryImport(Xtst)]
    private static partial int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, nuint delay);

    [LibraryImport(Xtst)]
    private static partial int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, nuint delay);

    [LibraryImport(Xtst)]
    private static partial int XTestFakeKeyEvent(IntPtr display, uint keycode, int isPress, nuint delay);
}
