using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Turnball.Content;
using Turnball.Engine.Hosting;
using Turnball.Engine.Storage;
using Turnball.Game.Autoplay;

namespace Turnball.Bench.Game;

/// <summary>
/// One whole self-played match headless, as the autoplay run plays it: from the start screen to the
/// reward in the wallet, at one physics step per frame. The scene is built fresh outside the timing, with the same seed, so
/// every iteration plays the same match.
/// Game seconds over the mean is the speed-up over real time.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 5)]
public class HeadlessMatchBench
{
    private const float FrameLength = 0.02f;

    /// <summary>Fifteen game minutes: a match that takes longer is stuck, and the run stops there.</summary>
    private const int FrameLimit = 45_000;

    private HeadlessHost _host = null!;
    private AutoPlayer _player = null!;

    [IterationSetup]
    public void Setup()
    {
        _host = new HeadlessHost { FrameLength = FrameLength };
        _host.World.Screen.Resize(540, 960);
        Prefs.UseMemory();
        GameScene.Build(_host.World, new GameOptions { Level = 1, Seed = 1, Headless = true, Autoplay = true });
        _host.World.SkipsVisualOnlyWork = true;
        _player = AutoPlayer.AddTo(_host.World);
    }

    [IterationCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>Returns the game seconds played, so the speed-up can be read off the mean.</summary>
    [Benchmark]
    public double Match()
    {
        for (var i = 0; i < FrameLimit && _player.Stats.Matches < 1; i++)
        {
            _host.Step();
        }

        return _host.World.Time.GameTime;
    }
}
