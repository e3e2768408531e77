/*
 * Opens a real window on the busy scene and times one host frame per operation. World, window and
 * host are made once in Setup and shared by all the measured frames, after 120 frames of warm-up.
 */
using BenchmarkDotNet.Attributes;
using Turnball.Desktop.Window;
using Turnball.Engine.Core;
using Turnball.Engine.Hosting;

namespace Turnball.Bench.Rendering;

/// <summary>The same busy scene as a BenchmarkDotNet job: one window frame per operation.</summary>
[MemoryDiagnoser]
public class RenderFrameBench
{
    private World _world = null!;
    private GameWindow _window = null!;
    private GameHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        StaticState.ResetAll();
        _world = new World();
        _window = GameWindow.Open(new WindowOptions { Width = 540, Height = 960, Audio = false, FrameRateOverride = 0 });
        _host = new GameHost(_window, _world, new RealFrameClock());
        _world.LoadScene(RenderScene.Build);
        for (var i = 0; i < 120; i++)
        {
            _host.RunFrame();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // Reverse order of creation: the host was built on the window and the world, so it goes
        // first.
        _host.Dispose();
        _window.Dispose();
        _world.Dispose();
    }

    [Benchmark]
    public bool Frame() => _host.RunFrame();
}
