/*
 * Run reads the arguments and measures twice, first without and then with antialiasing, each time
 * with a new world, window and host. Measure warms up, stores the time of each frame, then sorts
 * the times and prints the summary. The result of Run becomes the process exit code: 0 after both
 * passes, 1 when no display is available.
 */
using Turnball.Desktop.Window;
using Turnball.Engine.Core;
using Turnball.Engine.Hosting;
using Turnball.Engine.Rendering;

namespace Turnball.Bench.Rendering;

/// <summary>
/// Frame times of the busy scene in the real window at 540x960, frame rate unlimited: median and 99th
/// percentile over a run of frames after a warm-up, without and then with 4x multisampling.
/// Run with "render [frames] [--no-ui] [--empty]".
/// </summary>
public static class RenderFrameTimes
{
    public static int Run(string[] args)
    {
        // Only the first argument can set the count: "500 --no-ui" runs 500 frames, while "--no-ui
        // 500", zero or a negative number falls back to 1200.
        var frames = args.Length > 0 && int.TryParse(args[0], out var n) && n > 0 ? n : 1200;
        var withUi = Array.IndexOf(args, "--no-ui") < 0;
        var empty = Array.IndexOf(args, "--empty") >= 0;
        try
        {
            Measure(frames, antialias: false, withUi, empty);
            Measure(frames, antialias: true, withUi, empty);
        }
        catch (DisplayUnavailableException ex)
        {
            Console.Error.WriteLine(ex.Message);
            return 1;
        }

        return 0;
    }

    private static void Measure(int frames, bool antialias, bool withUi, bool empty)
    {
        StaticState.ResetAll();
        using var world = new World();
        using var window = GameWindow.Open(new WindowOptions { Width = 540, Height = 960, Audio = false, FrameRateOverride = 0, Antialias = antialias, ForceAntialias = antialias });
        using var host = new GameHost(window, world, new RealFrameClock());
        if (!empty)
        {
            world.LoadScene(w => RenderScene.Build(w, withUi));
        }

        for (var i = 0; i < 180; i++)
        {
            host.RunFrame();
        }

        // Allocated before the collection count is read, so the array itself cannot add to the
        // reported collections.
        var times = new double[frames];
        var gc = GC.CollectionCount(0);
        for (var i = 0; i < frames; i++)
        {
            host.RunFrame();
            times[i] = host.LastFrameMilliseconds;
        }

        gc = GC.CollectionCount(0) - gc;
        var list = RenderList.Of(world);
        var particles = 0;
        foreach (var ps in list.ParticleSystems)
        {
            particles += ps.ParticleCount;
        }

        // Percentile picks by rank and the maximum is read from the last element, so both need
        // ascending order.
        Array.Sort(times);
        Console.WriteLine($"Render frame at {window.Width}x{window.Height}{(window.Multisampled ? " with 4x MSAA" : "")}: {list.MeshRenderers.Count} meshes, {list.Polylines.Count} lines, {particles} particles{(withUi && !empty ? ", 30 widgets" : "")}, {frames} frames");
        Console.WriteLine($"  median {Percentile(times, 0.5):0.00} ms, p99 {Percentile(times, 0.99):0.00} ms, max {times[^1]:0.00} ms, gen-0 collections {gc}");
    }

    /// <summary>
    /// Nearest rank, without interpolation: of 1200 times the median is index 600 - 1 = 599 and p99
    /// is index 1188 - 1 = 1187. The clamp keeps the index inside the array at the extremes of p.
    /// </summary>
    private static double Percentile(double[] sorted, double p) => sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
}
