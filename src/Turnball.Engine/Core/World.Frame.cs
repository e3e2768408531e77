using Turnball.Engine.Input;
using Turnball.Engine.Logging;
using Turnball.Engine.Scene;

namespace Turnball.Engine.Core;

/// <summary>One frame of the world, in the order every component relies on.</summary>
public sealed partial class World
{
    private readonly UpdateList _steppers = new();
    private readonly UpdateList _updaters = new();
    private readonly UpdateList _afterUpdaters = new();
    private readonly List<Component> _firstFrame = new();
    private readonly List<Component> _firstFrameWork = new();

    /// <summary>Read in step 1 of the frame to fill <see cref="Input"/>: the device, scripts, self-play.</summary>
    public InputStack InputSources { get; } = new();

    /// <summary>Raised in step 1 once input is read (the UI routes the pointer to its widgets here).</summary>
    public event Action<World>? InputRead;

    /// <summary>
    /// One host frame of <paramref name="realDelta"/> seconds: one frame of play, or <see cref="TimeState.PlaySpeed"/>
    /// of them when play is hurried (read again after each, so a change during a frame takes effect at once).
    /// Only the last one reads fresh input and draws.
    /// </summary>
    public void Frame(float realDelta)
    {
        if (!float.IsFinite(realDelta) || realDelta < 0)
        {
            realDelta = 0;
        }

        for (var run = 0; run == 0 || run < Time.PlaySpeed; run++)
        {
            PlayFrame(realDelta, run);
        }
    }

    /// <summary>One frame of play, in the order every component relies on; <paramref name="run"/> > 0 repeats the host frame's input.</summary>
    private void PlayFrame(float realDelta, int run)
    {
        var previous = Current;
        Current = this;
        try
        {
            var t = Time;
            t.UnscaledDeltaTime = realDelta;
            t.FrameDeltaTime = MathF.Min(realDelta, TimeState.MaximumDeltaTime) * t.TimeScale;
            t.RealTimeSinceStartup += realDelta;
            t.FrameCount++;

            // 1. input: read once per host frame; a hurried frame keeps what is held, with no new presses.
            Input.BeginFrame(keepTouches: run > 0);
            if (run == 0)
            {
                InputSources.Read(this);
            }

            Input.EndRead();
            InputRead?.Invoke(this);

            RunFirstFrames();

            // 2. physics steps that are due; none while the physics is held (nothing owes it the time).
            if (!Physics.Held)
            {
                RunDueSteps(t);
            }

            // 3. per-frame updates, routines, tweens
            t.GameTime += t.FrameDeltaTime;
            RunFirstFrames();
            _updaters.Run(static c => c.OnUpdate());
            Routines.RunFrameWaits();
            Tweens.Update(t.FrameDeltaTime, realDelta);

            // 4. after-update
            _afterUpdaters.Run(static c => c.OnAfterUpdate());

            // 5. drawing: only the last frame of a hurried host frame is seen.
            if (run + 1 >= t.PlaySpeed)
            {
                Renderer?.Draw(this);
            }

            // 6. end of frame
            Routines.RunEndOfFrameWaits();
            FlushDestroys();
        }
        finally
        {
            Current = previous ?? this;
        }
    }

    private void RunDueSteps(TimeState t)
    {
        t.Accumulator += t.FrameDeltaTime;
        var step = (double)t.FixedDeltaTime;
        var maxSteps = Math.Max(1, (int)Math.Floor((TimeState.MaximumDeltaTime / step) + 1e-6));
        var steps = 0;
        while (t.Accumulator + 1e-9 >= step)
        {
            if (steps == maxSteps)
            {
                // A stall: drop the backlog instead of simulating it all next frame.
                t.Accumulator = 0;
                break;
            }

            t.Accumulator -= step;
            steps++;
            PhysicsStep();
        }
    }

    private void PhysicsStep()
    {
        var t = Time;
        t.InPhysicsStep = true;
        try
        {
            _steppers.Run(static c => c.OnStep());
            Physics.Simulate(t.FixedDeltaTime);
            Physics.DispatchCallbacks();
        }
        finally
        {
            t.InPhysicsStep = false;
        }

        t.StepCount++;
        Routines.RunPhysicsStepWaits();
    }

    private void RunFirstFrames()
    {
        if (_firstFrame.Count == 0)
        {
            return;
        }

        _firstFrameWork.Clear();
        _firstFrameWork.AddRange(_firstFrame);
        _firstFrame.Clear();
        foreach (var c in _firstFrameWork)
        {
            c.FirstFramePending = false;
            if (c.FirstFrameDone || c.IsDestroyed || !c.IsActiveAndEnabled)
            {
                continue;
            }

            c.FirstFrameDone = true;
            Invoke(c, static x => x.OnFirstFrame());
        }
    }

    /// <summary>Runs one hook; a hook that throws is logged against its component and the frame goes on.</summary>
    internal static void Invoke(Component c, Action<Component> hook)
    {
        try
        {
            hook(c);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, c);
        }
    }
}
