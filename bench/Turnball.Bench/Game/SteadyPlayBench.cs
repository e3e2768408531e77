using BenchmarkDotNet.Attributes;
using Turnball.Content;
using Turnball.Engine.Hosting;
using Turnball.Engine.Storage;
using Turnball.Game.Autoplay;
using Turnball.Game.Core;

namespace Turnball.Bench.Game;

/// <summary>
/// Frames of steady play in the real game scene, headless: the game plays itself on the first level,
/// so the measured frames cover aiming, turns with every piece moving and the pauses at rest between
/// them. One operation is one frame; the allocation column is the bytes allocated per frame.
/// </summary>
[MemoryDiagnoser]
public class SteadyPlayBench
{
    /// <summary>About ten seconds of game time per invocation: a few turns, moving and at rest.</summary>
    private const int FramesPerInvoke = 500;

    private const float FrameLength = 0.02f;

    private HeadlessHost _host = null!;

    /// <summary>Whether the run skips work whose only product is the drawn picture, as the self-play run does.</summary>
    [Params(false, true)]
    public bool SkipVisuals { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost { FrameLength = FrameLength };
        _host.World.Screen.Resize(540, 960);
        Prefs.UseMemory();
        GameScene.Build(_host.World, new GameOptions { Level = 1, Seed = 3, Headless = true, Autoplay = true });
        _host.World.SkipsVisualOnlyWork = SkipVisuals;
        AutoPlayer.AddTo(_host.World);

        // Match after match on the first level: a level is built the first time it is played, and a build is
        // a load, not steady play.
        LevelManager.StayOnLevel = 1;

        // Past the start screen and the first turns, so pools, caches and lists have their working size.
        _host.Step(3000);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(OperationsPerInvoke = FramesPerInvoke)]
    public void Frame()
    {
        // Through the host, as every run plays its frames.
        _host.Step(FramesPerInvoke);
    }
}
