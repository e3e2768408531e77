using System.Runtime.InteropServices;

namespace Turnball;

/// <summary>
/// The Windows release is a windowed program, so a double-click opens no console window. Started from a
/// console (--help, a headless run), it borrows that console, so its output is not lost.
/// </summary>
internal static partial class WindowsConsole
{
    private const int AttachParentProcess = -1;

    public static void AttachToParent()
    {
        if (!OperatingSystem.IsWindows())
        {
            return;
        }

        try
        {
            // Fails harmlessly when there is no parent console or the program already has one.
            _ = AttachConsole(AttachParentProcess);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);
}
