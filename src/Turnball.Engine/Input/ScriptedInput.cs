using System.Numerics;
using Turnball.Engine.Core;

namespace Turnball.Engine.Input;

/// <summary>
/// Input from a script, one queued entry per frame (press here, move there, hold a key). Tests drive the
/// game through it, headless or in the window; with nothing queued it leaves the input as it was.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly Queue<Action<InputState>> _frames = new();

    /// <summary>Frames queued and not yet read.</summary>
    public int Count => _frames.Count;

    public void Read(World world, bool pointerTaken)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (_frames.Count > 0)
        {
            _frames.Dequeue()(world.Input);
        }
    }

    /// <summary>Queues one frame's input; each queued entry is applied at the start of one frame.</summary>
    public void Queue(Action<InputState> frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        _frames.Enqueue(frame);
    }

    /// <summary>Queues frames with nothing new (the pointer keeps its state).</summary>
    public void QueueIdle(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            _frames.Enqueue(static _ => { });
        }
    }

    public void QueuePress(Vector2 pixels) => Queue(i =>
    {
        i.SetPointerPosition(pixels);
        i.SetPointerHeld(true);
    });

    public void QueueMove(Vector2 pixels) => Queue(i => i.SetPointerPosition(pixels));

    public void QueueRelease(Vector2 pixels) => Queue(i =>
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
}
