using System.Runtime;
using System.Runtime.InteropServices;

namespace Turnball.Engine.Core;

/// <summary>
/// Hands back what a large take-down freed (a level's pieces, say): play allocates next to nothing, so the
/// collector would otherwise keep the dead objects in its oldest generation for the rest of the run, and the C
/// heap keeps the pages the driver and raylib freed. A full compacting collection that also gives the system back
/// the free regions the collector would keep committed (3 to 5 MB after a level change, so the resident size
/// followed the largest level seen rather than the level in play), then (on glibc) the C heap's free pages back
/// to the system. Costs a few milliseconds; call it where a cover hides the frame.
/// </summary>
public static partial class HeapTrim
{
    private static bool s_noTrim;

    public static void Now()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        if (!OperatingSystem.IsLinux() || s_noTrim)
        {
            return;
        }

        try
        {
            _ = MallocTrim(0);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc (musl has no malloc_trim): the managed side is all there is to hand back.
            s_noTrim = true;
        }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
