using System.Runtime.InteropServices;

namespace Turnball.Desktop.Window;

/// <summary>What OpenGL driver the open window draws with (raylib itself does not tell).</summary>
public static unsafe class GlInfo
{
    private const uint GlRenderer = 0x1F01;
    private const uint GlSamples = 0x80A9;

    /// <summary>The GL_RENDERER string of the current context, or "" when it cannot be read.</summary>
    public static string Renderer()
    {
        if (Entry("glGetString") is not { } entry)
        {
            return "";
        }

        var text = ((delegate* unmanaged<uint, byte*>)entry)(GlRenderer);
        return text == null ? "" : Marshal.PtrToStringUTF8((nint)text) ?? "";
    }

    /// <summary>Samples per pixel of the window's framebuffer (0 or 1: no multisampling; -1: unknown).</summary>
    public static int Samples()
    {
        if (Entry("glGetIntegerv") is not { } entry)
        {
            return -1;
        }

        var value = -1;
        ((delegate* unmanaged<uint, int*, void>)entry)(GlSamples, &value);
        return value;
    }

    private static nint? Entry(string function)
    {
        foreach (var name in LibraryNames())
        {
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, function, out var entry))
            {
                return entry;
            }
        }

        return null;
    }

    /// <summary>
    /// A driver that rasterises on the CPU (Mesa's llvmpipe, softpipe or swrast, Windows' GDI generic):
    /// every extra sample there is paid for by the processor.
    /// </summary>
    public static bool IsSoftware(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("software", StringComparison.OrdinalIgnoreCase)
        || renderer.Equals("GDI Generic", StringComparison.OrdinalIgnoreCase);

    private static string[] LibraryNames()
    {
        if (OperatingSystem.IsWindows())
        {
            return ["opengl32.dll"];
        }

        if (OperatingSystem.IsMacOS())
        {
            return ["/System/Library/Frameworks/OpenGL.framework/OpenGL"];
        }

        return ["libGL.so.1", "libOpenGL.so.0", "libGL.so"];
    }
}
