/*
 * Times single frames of a world whose 500 objects each do one small addition per frame, so the
 * figure is mostly the cost of running the frame itself. Setup builds the scene once, and the
 * benchmark keeps advancing that same world.
 */
using BenchmarkDotNet.Attributes;
using Turnball.Engine.Core;
using Turnball.Engine.Hosting;
using Turnball.Engine.Scene;

namespace Turnball.Bench.Engine;

/// <summary>Frame cost of an idle scene: 500 objects, each with a per-frame component.</summary>
[MemoryDiagnoser]
public class IdleSceneBench
{
    private HeadlessHost _host = null!;

    private sealed class Spinner : Component
    {
        private float _angle;

        protected override void OnUpdate() => _angle += Time.DeltaTime;
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost { FrameLength = 1f / 60f };
        _host.Build(_ =>
        {
            for (var i = 0; i < 500; i++)
            {
                new SceneObject($"o{i}").AddComponent<Spinner>();
            }
        });
        // Two seconds of game time run here, so first-frame work stays out of the timing.
        _host.Step(120);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame() => _host.World.Frame(1f / 60f);
}
