using Turnball.Engine.Core;
using Turnball.Engine.Logging;

namespace Turnball.Desktop.Window;

/// <summary>Runs a world in the window until it is closed (or for a number of frames, or to a screenshot).</summary>
public static class WindowHost
{
    /// <summary>The frame a screenshot shows when no frame count was given.</summary>
    public const int DefaultScreenshotFrame = 60;

    /// <summary>What the last frame drew, for the bench's report.</summary>
    private static string SceneSize(World world)
    {
        var list = Turnball.Engine.Rendering.RenderList.Of(world);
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

    /// <summary>The window, or null when there is no display (said in the log).</summary>
    public static GameWindow? TryOpen(WindowOptions options)
    {
        try
        {
            return GameWindow.Open(options);
        }
        catch (DisplayUnavailableException ex)
        {
            Log.Error(ex.Message);
            return null;
        }
    }

    /// <summary>
    /// Opens the window, builds the scene into the world and runs it. Returns the process exit code:
    /// 0 when done, 1 when the window could not open or the screenshot could not be written.
    /// </summary>
    public static int Run(World world, WindowOptions options, Action<World>? build = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(options);
        using var window = TryOpen(options);
        if (window is null)
        {
            return 1;
        }

        window.Attach(world);
        build?.Invoke(world);

        var shotFrame = options.ScreenshotPath is null ? -1 : options.Frames ?? DefaultScreenshotFrame;
        for (var frame = 1; ; frame++)
        {
            if (frame == shotFrame)
            {
                window.Renderer.RequestCapture();
            }

            var open = window.RunFrame();
            if (options.Bench is { } bench)
            {
                bench.Record(world, window.LastFrameMilliseconds);
                if (bench.StartupSeconds >= 0)
                {
                    window.FixedFrameSeconds = options.FixedFrameSeconds;
                }

                if (bench.Done || !open)
                {
                    Console.WriteLine(bench.Report($"{window.Width}x{window.Height}{(window.Multisampled ? " with 4x MSAA" : "")}, {window.RendererName}; {SceneSize(world)}"));
                    return 0;
                }

                continue;
            }

            if (frame == shotFrame)
            {
                var shot = window.Renderer.LastCapture;
                if (shot is null || !GameWindow.SavePng(shot, options.ScreenshotPath!))
                {
                    return 1;
                }

                Log.Info($"Screenshot of frame {frame} written to {options.ScreenshotPath}.");
                return 0;
            }

            if (!open || (options.Frames is { } n && frame >= n))
            {
                return 0;
            }
        }
    }
}
