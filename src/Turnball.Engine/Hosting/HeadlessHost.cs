using System.Numerics;
using Turnball.Engine.Core;
using Turnball.Engine.Input;

namespace Turnball.Engine.Hosting;

/// <summary>
/// The game host with the window swapped for nothing and a clock that steps a fixed time per frame, input
/// from a script. A whole match plays in milliseconds and the same seed gives the same result.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly FixedFrameClock _clock = new(1f / 60f);

    /// <param name="resetStatics">Clears every static event and singleton first (tests want a fresh start).</param>
    public HeadlessHost(bool resetStatics = true)
    {
        if (resetStatics)
        {
            StaticState.ResetAll();
        }

        World = new World();
        Host = new GameHost(new HeadlessPlatform(), World, _clock);
        World.InputSources.Add(InputLayer.Script, Script);
    }

    public World World { get; }

    /// <summary>The host that runs the frames (observers go here).</summary>
    public GameHost Host { get; }

    /// <summary>The queued input frames, fed from the script layer of the world's input stack.</summary>
    public ScriptedInput Script { get; } = new();

    /// <summary>Length of one frame in seconds (real time as the world sees it).</summary>
    public float FrameLength
    {
        get => _clock.Seconds;
        set => _clock.Seconds = value;
    }

    public int PendingInputFrames => Script.Count;

    public void Build(Action<World> build) => World.LoadScene(build);

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Host.RunFrame();
        }
    }

    public void Step(int frames, float frameLength)
    {
        for (var i = 0; i < frames; i++)
        {
            Host.RunFrame(frameLength);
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
        ArgumentNullException.ThrowIfNull(condition);
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            Host.RunFrame();
        }

        return condition();
    }

    /// <summary>Queues one frame's input; each queued entry is applied at the start of one frame.</summary>
    public void QueueInput(Action<InputState> frame) => Script.Queue(frame);

    /// <summary>Queues a frame with nothing new (the pointer keeps its state).</summary>
    public void QueueIdle(int frames = 1) => Script.QueueIdle(frames);

    public void QueuePress(Vector2 pixels) => Script.QueuePress(pixels);

    public void QueueMove(Vector2 pixels) => Script.QueueMove(pixels);

    public void QueueRelease(Vector2 pixels) => Script.QueueRelease(pixels);

    /// <summary>Press, drag in even steps over <paramref name="frames"/> frames, release.</summary>
    public void QueueDrag(Vector2 from, Vector2 to, int frames = 10) => Script.QueueDrag(from, to, frames);

    /// <summary>A tap: press one frame, release the next.</summary>
    public void QueueTap(Vector2 pixels) => Script.QueueTap(pixels);

    /// <summary>Steps until every queued input frame was applied.</summary>
    public void FlushInput()
    {
        while (Script.Count > 0)
        {
            Host.RunFrame();
        }
    }

    public void Dispose()
    {
        Host.Dispose();
        World.Dispose();
    }
}
