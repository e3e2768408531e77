using System.Globalization;
using System.Runtime.InteropServices;
using Turnball.Desktop.Window;
using Turnball.Engine.Core;
using Turnball.Engine.Hosting;
using Turnball.Engine.Scene;
using Turnball.Engine.Storage;
using Turnball.Game.Core;
using Turnball.Game.Services;
using Turnball.Game.UI;

namespace Turnball.Tools;

/// <summary>
/// Where a visited level's memory goes in the window: "--level-laps N" opens the game in a real window (frame
/// rate uncapped, 1/60 s of game time a frame), plays every level in turn N times round (each loaded as NEXT
/// would, behind the cover), and after each change, once the level left has been handed back, prints one line:
/// resident memory, the managed heap, the C heap (glibc's own count), the process's mappings, what the renderer
/// holds on the GPU, the objects in the scene, and how long one more hand-back (HeapTrim) takes. A figure that climbs lap after lap is what leaks. With
/// --autoplay the game plays itself instead (faster than real time) and each level it moves on to is measured.
/// </summary>
internal sealed partial class LevelLaps : IFrameObserver
{
    /// <summary>Frames a level plays after its load before it is measured (the hand-back runs the frame after the load).</summary>
    public const int SettleFrames = 90;

    private readonly GameWindow _window;
    private readonly TextWriter _output;
    private readonly int _laps;
    private int _levels;
    private int _visits;
    private int _wanted;
    private int _settle = -1;
    private bool _started;
    private readonly bool _watch;
    private Level? _watched;

    private LevelLaps(GameWindow window, int laps, bool watch, TextWriter output)
    {
        _watch = watch;
        _window = window;
        _laps = laps;
        _output = output;
    }

    public static int Run(RunRequest request, int laps, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(request);
        var window = new WindowOptions { FrameRateOverride = 0, Audio = false };
        return GameRunner.Run(request with { Frames = null }, window, (host, gameWindow) =>
        {
            host.Clock = new FixedFrameClock(1f / 60f);
            host.Observe(new LevelLaps(gameWindow, laps, request.Game.Autoplay, output));
        });
    }

    public void AfterFrame(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (host.CloseRequested)
        {
            host.Stop();
            return;
        }

        if (!_started)
        {
            if (host.World.FindFirstComponent<Popup_LevelStart>() is not { IsShown: true })
            {
                return;
            }

            _started = true;
            _levels = LevelManager.Instance.Levels.Count;
            _output.WriteLine("# visit level rss_mb gc_heap_mb gc_committed_mb malloc_used_mb malloc_free_mb malloc_mmap_mb anon_mb maps gpu_meshes textures objects trim_ms");
            if (!_watch)
            {
                _wanted = 1;
                _settle = SettleFrames;
            }

            return;
        }

        var current = LevelManager.Instance.CurrentLevel;
        if (_watch)
        {
            // The game plays itself: each level it moves on to is measured once it has settled.
            if (current is null || !current.SceneObject.ActiveSelf)
            {
                return;
            }

            if (!ReferenceEquals(current, _watched))
            {
                _watched = current;
                _wanted = IndexOf(current) + 1;
                _settle = SettleFrames;
            }

            if (_settle <= 0 || --_settle > 0)
            {
                return;
            }

            Report(host.World);
            if (++_visits >= (_laps * _levels) + 1)
            {
                host.Stop();
            }

            return;
        }

        if (current is null || !current.SceneObject.ActiveSelf || current.SceneObject.Name != $"Level{_wanted:00}")
        {
            return;
        }

        if (--_settle > 0)
        {
            return;
        }

        Report(host.World);
        _visits++;
        if (_visits >= (_laps * _levels) + 1)
        {
            host.Stop();
            return;
        }

        _wanted = (_wanted % _levels) + 1;
        _settle = SettleFrames;
        Prefs.SetInt(StorageKeys.LevelSaving, _wanted);
        GameManager.Instance.LoadLevel();
    }

    private void Report(World world)
    {
        var inv = CultureInfo.InvariantCulture;
        var gc = GC.GetGCMemoryInfo();
        var (used, free, mapped) = CHeap();
        var (anon, maps) = Mappings();
        var renderer = _window.Renderer;
        // What the hand-back costs: one more, timed (the level's own ran behind the cover already).
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        HeapTrim.Now();
        var trim = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        _output.WriteLine(string.Create(inv, $"{_visits} {_wanted} {Mb(Environment.WorkingSet)} {Mb(gc.HeapSizeBytes)} {Mb(gc.TotalCommittedBytes)} {Mb(used)} {Mb(free)} {Mb(mapped)} {anon / 1024.0:0.0} {maps} {renderer.GpuMeshCount} {renderer.TextureCount} {Objects(world)} {trim:0.0}"));
        _output.Flush();
    }

    private static int IndexOf(Level level)
    {
        var levels = LevelManager.Instance.Levels;
        for (var i = 0; i < levels.Count; i++)
        {
            if (ReferenceEquals(levels[i], level))
            {
                return i;
            }
        }

        return -1;
    }

    private static string Mb(long bytes) => (bytes / 1048576.0).ToString("0.0", CultureInfo.InvariantCulture);

    private static int Objects(World world)
    {
        var n = 0;
        foreach (var root in world.Roots)
        {
            n += Count(root.Transform);
        }

        return n;

        static int Count(Transform t)
        {
            var c = 1;
            for (var i = 0; i < t.ChildCount; i++)
            {
                c += Count(t.GetChild(i));
            }

            return c;
        }
    }

    /// <summary>glibc's count of its heap: bytes handed out, bytes free inside its arenas, bytes in blocks of their own mapping.</summary>
    private static (long Used, long Free, long Mapped) CHeap()
    {
        if (!OperatingSystem.IsLinux())
        {
            return (0, 0, 0);
        }

        try
        {
            var m = MallInfo2();
            return ((long)(m.Uordblks + m.Hblkhd), (long)m.Fordblks, (long)m.Hblkhd);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return (0, 0, 0);
        }
    }

    /// <summary>Anonymous resident kilobytes and the number of mappings, from /proc/self/smaps_rollup and /proc/self/maps.</summary>
    private static (long AnonKb, int Maps) Mappings()
    {
        long anon = 0;
        var maps = 0;
        try
        {
            foreach (var line in File.ReadLines("/proc/self/smaps_rollup"))
            {
                if (line.StartsWith("Anonymous:", StringComparison.Ordinal))
                {
                    anon = long.Parse(line.AsSpan(10).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture);
                }
            }

            maps = File.ReadLines("/proc/self/maps").Count();
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }

        return (anon, maps);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct MallInfo
    {
        public nuint Arena;
        public nuint Ordblks;
        public nuint Smblks;
        public nuint Hblks;
        public nuint Hblkhd;
        public nuint Usmblks;
        public nuint Fsmblks;
        public nuint Uordblks;
        public nuint Fordblks;
        public nuint Keepcost;
    }

    [LibraryImport("libc", EntryPoint = "mallinfo2")]
    private static partial MallInfo MallInfo2();
}
