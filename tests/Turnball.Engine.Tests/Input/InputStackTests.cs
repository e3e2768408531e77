using System.Numerics;
using Turnball.Engine.Core;
using Turnball.Engine.Hosting;
using Turnball.Engine.Input;

namespace Turnball.Engine.Tests.Input;

/// <summary>Every source feeds the world through one stack: device, then script, then self-play, whoever came first.</summary>
[Collection("World")]
public sealed class InputStackTests
{
    /// <summary>Puts the pointer at its own spot and notes whether a source above took the pointer.</summary>
    private sealed class Spot(string name, Vector2 at, List<string> log, bool takes = false) : IInputSource
    {
        public bool TakesPointer => takes;

        public void Read(World world, bool pointerTaken)
        {
            log.Add(pointerTaken ? name + " (pointer taken)" : name);
            if (!pointerTaken)
            {
                world.Input.SetPointerPosition(at);
            }
        }
    }

    [Fact]
    public void SourcesAreReadByLayerWhateverTheOrderTheyCameInAndTheTopOneHasTheLastWord()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var stack = host.World.InputSources;
        stack.Add(InputLayer.SelfPlay, new Spot("self-play", new(3, 3), log));
        stack.Add(InputLayer.Device, new Spot("device", new(1, 1), log));
        stack.Add(InputLayer.Script, new Spot("second script", new(2, 2), log));

        host.Step();

        // The host's own queue is the first script; a later script sits above it.
        Assert.Equal(new[] { "device", "second script", "self-play" }, log);
        Assert.Equal(new Vector2(3, 3), host.World.Input.PointerPosition);
    }

    [Fact]
    public void ASourceThatTakesThePointerHidesItFromTheSourcesUnderItOnly()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var stack = host.World.InputSources;
        var script = new Spot("scenario", new(5, 5), log, takes: true);
        stack.Add(InputLayer.Device, new Spot("device", new(1, 1), log));
        stack.Add(InputLayer.Script, script);
        stack.Add(InputLayer.SelfPlay, new Spot("self-play", new(3, 3), log));

        host.Step();
        Assert.Equal(new[] { "device (pointer taken)", "scenario", "self-play" }, log);

        log.Clear();
        Assert.True(stack.Remove(script));
        host.Step();
        Assert.Equal(new[] { "device", "self-play" }, log);
    }
}
