/*
 * Checks how the headless host turns frame lengths into physics steps, where in a frame waiting
 * routines resume, and what a raised play speed repeats. Tests build a small scene in Build,
 * advance it with Step, and read counters kept by the components and the renderer below. The
 * expected numbers rest on a fixed physics step of 0.02 s, so changing that step changes most of
 * them.
 */
using System.Collections;
using Turnball.Engine.Core;
using Turnball.Engine.Hosting;
using Turnball.Engine.Input;
using Turnball.Engine.Rendering;
using Turnball.Engine.Scene;

namespace Turnball.Engine.Tests.Core;

[Collection("World")]
public sealed class FrameTimingTests
{
    /// <summary>
    /// Also serves as a plain owner for routines in the tests of waits.
    /// </summary>
    private sealed class StepCounter : Component
    {
        public int Steps;

        protected override void OnStep() => Steps++;
    }

    /// <summary>Counts frames, presses and held frames as the game would see them.</summary>
    private sealed class FrameWatcher : Component
    {
        public int Updates;
        public int Downs;
        public int Ups;
        public int HeldFrames;
        public int SpaceHeldFrames;
        public int SpacePresses;
        public int StationaryTouches;

        protected override void OnUpdate()
        {
            var input = World.Input;
            Updates++;
            Downs += input.PointerDown ? 1 : 0;
            Ups += input.PointerUp ? 1 : 0;
            HeldFrames += input.PointerHeld ? 1 : 0;
            SpaceHeldFrames += input.IsKeyHeld(Key.Space) ? 1 : 0;
            SpacePresses += input.IsKeyPressed(Key.Space) ? 1 : 0;
            // A touch counts once for each frame in which it is seen as stationary, so the total
            // shows how often a queued touch was repeated.
            for (var i = 0; i < input.TouchCount; i++)
            {
                StationaryTouches += input.GetTouch(i).Phase == TouchPhase.Stationary ? 1 : 0;
            }
        }
    }

    private sealed class DrawCounter : IRenderer
    {
        public int Draws;

        public void Draw(World world) => Draws++;
    }

    /// <summary>
    /// Steps are the elapsed time divided by 0.02: ten frames of 0.05 s give 0.5 / 0.02 = 25. In
    /// the last case the cap leaves 3 × 16 = 48 steps, not the 75 that 1.5 s would hold.
    /// </summary>
    [Theory]
    [InlineData(0.01f, 10, 5)]
    [InlineData(0.02f, 10, 10)]
    [InlineData(0.05f, 10, 25)]
    [InlineData(0.5f, 3, 48)] // at most 0.333 s of steps (16) per frame
    public void PhysicsStepsFollowTheFixedStep(float frame, int frames, int expectedSteps)
    {
        using var host = new HeadlessHost { FrameLength = frame };
        StepCounter counter = null!;
        host.Build(_ => counter = new SceneObject("c").AddComponent<StepCounter>());
        host.Step(frames);
        Assert.Equal(expectedSteps, counter.Steps);
    }

    [Fact]
    public void WaitsResumeAtTheirPointsOfTheFrame()
    {
        using var host = new HeadlessHost { FrameLength = 0.1f };
        var journal = new List<string>();
        Component owner = null!;
        host.Build(_ => owner = new SceneObject("o").AddComponent<StepCounter>());
        // Stops game time while real time goes on, which separates the two kinds of wait.
        host.World.Time.TimeScale = 0f;

        IEnumerator Real()
        {
            journal.Add("start");
            yield return Wait.RealSeconds(0.25f);
            journal.Add($"real@{host.World.Time.FrameCount}");
        }

        IEnumerator Game()
        {
            yield return Wait.Seconds(0.05f);
            journal.Add("game"); // never: the time scale is 0
        }

        owner.StartRoutine(Real());
        owner.StartRoutine(Game());
        host.Step(5);
        // Real time reaches 0.1, 0.2 and 0.3 s, so the wait of 0.25 s ends in frame 3.
        Assert.Equal(["start", "real@3"], journal);

        // Disabling the owner stops what is still waiting.
        owner.Enabled = false;
        // With time running again the 0.05 s wait would end within these frames, so an unchanged
        // journal proves that disabling the owner dropped the routine.
        host.World.Time.TimeScale = 1f;
        host.Step(5);
        Assert.Equal(2, journal.Count);
    }

    [Fact]
    public void StepWaitResumesAfterThePhysicsStepAndEndOfFrameAfterUpdates()
    {
        // Equal to the physics step, so each frame holds exactly one.
        using var host = new HeadlessHost { FrameLength = 0.02f };
        var journal = new List<string>();
        StepCounter owner = null!;
        host.Build(_ => owner = new SceneObject("o").AddComponent<StepCounter>());

        IEnumerator R()
        {
            yield return Wait.NextPhysicsStep;
            journal.Add($"step {owner.Steps}");
            yield return Wait.EndOfFrame;
            journal.Add("end");
            yield return null;
            journal.Add("next frame");
        }

        owner.StartRoutine(R());
        host.Step();
        // Steps is already 1 on resuming, so the wait ends after OnStep has run. The end-of-frame
        // wait finishes in the same frame, while the null only resumes in the next.
        Assert.Equal(["step 1", "end"], journal);
        host.Step();
        Assert.Equal("next frame", journal[^1]);
    }

    [Fact]
    public void AHurriedHostFrameRunsWholeFramesOfPlayButReadsInputAndDrawsOnce()
    {
        using var host = new HeadlessHost { FrameLength = 1f / 60f };
        var draws = new DrawCounter();
        host.World.Renderer = draws;
        StepCounter steps = null!;
        FrameWatcher seen = null!;
        host.Build(_ =>
        {
            steps = new SceneObject("c").AddComponent<StepCounter>();
            seen = new SceneObject("w").AddComponent<FrameWatcher>();
        });
        host.Step(6);
        // Taken after some normal frames, so the later checks compare differences and do not
        // depend on how the host starts.
        var before = (host.World.Time.FrameCount, steps.Steps, host.World.Time.RealTimeSinceStartup, draws.Draws, seen.Updates);

        host.World.Time.PlaySpeed = 3;
        // Queued once for six host frames; the repeats inside a host frame must not turn it into
        // new presses.
        host.QueueInput(i =>
        {
            i.SetPointerHeld(true);
            i.SetKeyHeld(Key.Space, true);
            i.AddTouch(new Touch(1, new System.Numerics.Vector2(5, 5), System.Numerics.Vector2.Zero, TouchPhase.Began));
        });
        host.Step(6);

        // Six host frames at 3x are eighteen ordinary frames of play, steps and real time included.
        var t = host.World.Time;
        Assert.Equal(before.FrameCount + 18, t.FrameCount);
        // 18 / 60 = 0.3 s of play, and 0.3 / 0.02 = 15 steps.
        Assert.Equal(before.Steps + 15, steps.Steps);
        Assert.Equal(before.RealTimeSinceStartup + (18.0 / 60.0), t.RealTimeSinceStartup, 5);
        Assert.Equal(before.Updates + 18, seen.Updates);
        // Drawing follows host frames, so it grows by 6 and not by 18.
        Assert.Equal(before.Draws + 6, draws.Draws);

        // The press and the key count once; what is held stays held through the repeated frames.
        Assert.Equal((1, 0, 18, 18, 1), (seen.Downs, seen.Ups, seen.HeldFrames, seen.SpaceHeldFrames, seen.SpacePresses));
        // The touch begins in the first of the three frames run for that host frame and is
        // stationary in the other two. The later host frames add none.
        Assert.Equal(2, seen.StationaryTouches);

        // Back to normal: one frame per host frame again; the speed stays within its bounds.
        host.World.Time.PlaySpeed = 0;
        // Values out of range are pulled to the nearest bound: 0 becomes 1, and 100 becomes the
        // maximum.
        Assert.Equal(1, host.World.Time.PlaySpeed);
        host.World.Time.PlaySpeed = 100;
        Assert.Equal(TimeState.MaxPlaySpeed, host.World.Time.PlaySpeed);
        host.World.Time.PlaySpeed = 1;
        host.Step(2);
        // The 18 hurried frames plus 2 at normal speed.
        Assert.Equal(before.FrameCount + 20, t.FrameCount);
    }
}
