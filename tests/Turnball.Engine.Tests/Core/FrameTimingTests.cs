using System.Collections;
using Turnball.Engine.Core;
using Turnball.Engine.Hosting;
using Turnball.Engine.Scene;

namespace Turnball.Engine.Tests.Core;

[Collection("World")]
public sealed class FrameTimingTests
{
    private sealed class StepCounter : Component
    {
        public int Steps;

        protected internal override void OnStep() => Steps++;
    }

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
        Assert.Equal(["start", "real@3"], journal);

        // Disabling the owner stops what is still waiting.
        owner.Enabled = false;
        host.World.Time.TimeScale = 1f;
        host.Step(5);
        Assert.Equal(2, journal.Count);
    }

    [Fact]
    public void StepWaitResumesAfterThePhysicsStepAndEndOfFrameAfterUpdates()
    {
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
        Assert.Equal(["step 1", "end"], journal);
        host.Step();
        Assert.Equal("next frame", journal[^1]);
    }
}
