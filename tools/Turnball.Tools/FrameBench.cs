using System.Diagnostics;
using System.Globalization;
using Turnball.Desktop.Window;
using Turnball.Engine.Core;
using Turnball.Engine.Hosting;
using Turnball.Engine.UI;
using Turnball.Game.Autoplay;
using Turnball.Game.UI;

namespace Turnball.Tools;

/// <summary>
/// Frame-time measurement of a real window run: the work of each frame (update, drawing, buffer swap;
/// the frame rate is not capped, so no waiting is counted), the time from process start to the first
/// frame the player can act on, and the peak resident memory. Until the game is interactive frames run
/// on real time, so start-up is honest; from then on each advances a steady 1/60 s of game time.
/// Prints its figures and ends the run when done (or when the window is closed).
/// </summary>
internal sealed class FrameBench : IFrameObserver
{
    /// <summary>Game seconds each measured frame advances, as at the game's 60 fps.</summary>
    public const float MeasuredFrameSeconds = 1f / 60f;

    /// <summary>
    /// The game in the window (frame rate uncapped), measured from the first frame on which the start
    /// screen's play button takes a tap; the frames of a running turn counted apart when it plays itself.
    /// </summary>
    public static int Run(RunRequest request, int frames, bool forceMultisampling, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(request);
        var window = new WindowOptions { FrameRateOverride = 0, ForceAntialias = forceMultisampling };
        return GameRunner.Run(request with { Frames = null }, window, (host, gameWindow) =>
        {
            var player = host.World.FindFirstComponent<AutoPlayer>();
            host.Observe(new FrameBench(
                frames,
                PlayTakesTaps,
                _ => player is { TurnAge: >= 0 },
                w => $"{gameWindow.Width}x{gameWindow.Height}{(gameWindow.Multisampled ? " with 4x MSAA" : "")}, {gameWindow.RendererName}; {SceneSize(w)}; "
                    + $"{gameWindow.Renderer.LastFrameSurfaceDraws} surface draws ({gameWindow.Renderer.LastFrameJoinedDraws} of joined meshes)",
                output));
        });
    }

    /// <summary>The start screen's play button is up and a tap on its middle reaches it.</summary>
    private static bool PlayTakesTaps(World world)
    {
        var button = world.FindFirstComponent<Popup_LevelStart>()?.m_TapToStart;
        if (button == null || !button.SceneObject.ActiveInHierarchy || !button.Interactable
            || button.GetComponent<WidgetRect>() is not { } rect)
        {
            return false;
        }

        var hit = UiSystem.For(world).Raycast(rect.ScreenRect.Center);
        return hit != null && hit.Transform.IsChildOf(button.SceneObject.Transform);
    }

    private readonly double[] _all;
    private readonly double[] _busy;
    private int _allCount;
    private int _busyCount;
    private readonly Func<World, string> _describe;
    private readonly TextWriter _output;
    private bool _steady;

    /// <param name="frames">Frames to record once the game is interactive.</param>
    /// <param name="interactive">True from the first frame the player can act on.</param>
    /// <param name="busy">True on frames that count as play in progress (pieces moving).</param>
    /// <param name="describe">The window and the scene, for the report's first line.</param>
    public FrameBench(int frames, Func<World, bool>? interactive, Func<World, bool>? busy, Func<World, string> describe, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(describe);
        ArgumentNullException.ThrowIfNull(output);
        _describe = describe;
        _output = output;
        ArgumentOutOfRangeException.ThrowIfLessThan(frames, 1);
        Frames = frames;
        Interactive = interactive;
        Busy = busy;
        _all = new double[frames];
        _busy = new double[frames];
    }

    public int Frames { get; }

    public Func<World, bool>? Interactive { get; }

    public Func<World, bool>? Busy { get; }

    /// <summary>Seconds from process start to the end of the first interactive frame; negative until then.</summary>
    public double StartupSeconds { get; private set; } = -1;

    public bool Done => _allCount >= Frames;

    public void AfterFrame(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        Record(host.World, host.LastFrameMilliseconds);
        if (StartupSeconds >= 0 && !_steady)
        {
            _steady = true;
            host.Clock = new FixedFrameClock(MeasuredFrameSeconds);
        }

        if (Done || host.CloseRequested)
        {
            _output.WriteLine(Report(_describe(host.World)));
            host.Stop();
        }
    }

    /// <summary>What the last frame drew, for the report.</summary>
    public static string SceneSize(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var list = Engine.Rendering.RenderList.Of(world);
        int meshes = 0, triangles = 0, particles = 0;
        foreach (var r in list.MeshRenderers)
        {
            if (r.Visible && r.Mesh is { } mesh && r.IsActiveAndEnabled)
            {
                meshes++;
                triangles += mesh.TriangleCount;
            }
        }

        foreach (var ps in list.ParticleSystems)
        {
            particles += ps.ParticleCount;
        }

        return $"{meshes} meshes, {triangles} triangles, {list.BlobShadows.Count} blob shadows, {list.Polylines.Count} lines, {particles} particles";
    }

    /// <summary>Files one finished frame.</summary>
    public void Record(World world, double milliseconds)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (StartupSeconds < 0)
        {
            if (Interactive is not null && !Interactive(world))
            {
                return;
            }

            StartupSeconds = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
            return;
        }

        if (Done)
        {
            return;
        }

        _all[_allCount++] = milliseconds;
        if (Busy is not null && Busy(world))
        {
            _busy[_busyCount++] = milliseconds;
        }
    }

    /// <summary>The figures, one per line.</summary>
    public string Report(string what)
    {
        var inv = CultureInfo.InvariantCulture;
        var lines = new System.Text.StringBuilder();
        lines.AppendLine(inv, $"Frame bench: {what}");
        lines.AppendLine(inv, $"  start-up to the first interactive frame: {(StartupSeconds < 0 ? "never reached" : StartupSeconds.ToString("0.000", inv) + " s")}");
        lines.AppendLine(Line("all frames", _all, _allCount));
        if (Busy is not null)
        {
            lines.AppendLine(Line("frames with pieces moving", _busy, _busyCount));
        }

        lines.AppendLine(inv, $"  peak resident memory (VmHWM): {PeakResidentKilobytes() / 1024.0:0.0} MB");

        // The managed share of it; the rest is the driver (llvmpipe keeps textures and its compiled shaders in
        // process memory), the runtime's code and the libraries.
        var gc = GC.GetGCMemoryInfo();
        lines.Append(inv, $"  managed heap at the end: {gc.HeapSizeBytes / 1048576.0:0.0} MB in use, {gc.TotalCommittedBytes / 1048576.0:0.0} MB committed");
        return lines.ToString();
    }

    private static string Line(string name, double[] values, int count)
    {
        if (count == 0)
        {
            return $"  {name}: none";
        }

        var sorted = values[..count];
        Array.Sort(sorted);
        return string.Create(CultureInfo.InvariantCulture, $"  {name}: {count} frames, median {Percentile(sorted, 0.5):0.00} ms, p99 {Percentile(sorted, 0.99):0.00} ms, max {sorted[^1]:0.00} ms");
    }

    /// <summary>The nearest-rank percentile of sorted values.</summary>
    public static double Percentile(double[] sorted, double p)
    {
        ArgumentNullException.ThrowIfNull(sorted);
        return sorted.Length == 0 ? 0 : sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
    }

    /// <summary>VmHWM from /proc/self/status in kilobytes, or the working-set peak where there is no /proc.</summary>
    public static long PeakResidentKilobytes()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                {
                    var digits = line.AsSpan(6).Trim();
                    var end = digits.IndexOf(' ');
                    return long.Parse(end < 0 ? digits : digits[..end], CultureInfo.InvariantCulture);
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException)
        {
            // Not Linux: fall through.
        }

        return Process.GetCurrentProcess().PeakWorkingSet64 / 1024;
    }
}
