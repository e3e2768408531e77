using System.Numerics;
using Turnball.Engine.Core;
using Turnball.Engine.Input;

namespace Turnball.Engine.Hosting;

/// <summary>
/// Runs a world with no window: frames of a chosen length, input from a script. A whole match plays in
/// milliseconds and the same seed gives the same result.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly Queue<Action<InputState>> _script = new();

    /// <param name="resetStatics">Clears every static event and singleton first (tests want a fresh start).</param>
    public HeadlessHost(bool resetStatics = true)
    {
        if (resetStatics)
        {
            StaticState.ResetAll();
        }

        World = new World();
        World.InputSource = Feed;
    }

    public World World { get; }

    /// <summary>Length of one frame in seconds (real time as the world sees it).</summary>
    public float FrameLength { get; set; } = 1f / 60f;

    public int PendingInputFrames => _script.Count;

    public void Build(Action<World> build) => World.LoadScene(build);

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            World.Frame(FrameLength);
        }
    }

    public void Step(int frames, float frameLength)
    {
        for (var i = 0; i < frames; i++)
        {
            World.Frame(frameLength);
        }
    }

    /// <summary>Steps simulated seconds.</summary>
    public void StepSeconds(float seconds)
    {
        var frames = (int)MathF.Ceiling(seconds / FrameLength - 1e-4f);
        Step(Math.Max(frames, 0));
    }

    /// <summary>Steps until the condition holds; false if it never did within the frame limit.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 60 * 120)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            World.Frame(FrameLength);
        }

        return condition();
    }

    /// <summary>Queues one frame's input; each queued entry is applied at the start of one frame.</summary>
    public void QueueInput(Action<InputState> frame) => _script.Enqueue(frame);

    /// <summary>Queues a frame with nothing new (the pointer keeps its state).</summary>
    public void QueueIdle(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            _script.Enqueue(static _ => { });
        }
    }

    public void QueuePress(Vector2 pixels) => QueueInput(i =>
    {
        i.SetPointerPosition(pixels);
        i.SetPointerHeld(true);
    });

    public void QueueMove(Vector2 pixels) => QueueInput(i => i.SetPointerPosition(pixels));

    public void QueueRelease(Vector2 pixels) => QueueInput(i =>
    {
        i.SetPointerPosition(pixels);
        i.SetPointerHeld(false);
    });

    /// <summary>Press, drag in even steps over <paramref name="frames"/> frames, release.</summary>
    public void QueueDrag(Vector2 from, Vector2 to, int frames = 10)
    {
        QueuePress(from);
        for (var f = 1; f <= frames; f++)
        {
            QueueMove(Vector2.Lerp(from, to, f / (float)frames));
        }

        QueueRelease(to);
    }

    /// <summary>A tap: press one frame, release the next.</summary>
    public void QueueTap(Vector2 pixels)
    {
        QueuePress(pixels);
        QueueRelease(pixels);
    }

    /// <summary>Steps until every queued input frame was applied.</summary>
    public void FlushInput()
    {
        while (_script.Count > 0)
        {
            World.Frame(FrameLength);
        }
    }

    private void Feed(World world)
    {
        if (_script.Count > 0)
        {
            _script.Dequeue()(world.Input);
        }
    }

    public void Dispose() => World.Dispose();
}
