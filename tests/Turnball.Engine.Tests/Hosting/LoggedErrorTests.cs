/*
 * Checks how HeadlessHost turns logged errors into test failures. Thrower is a component that
 * throws in one chosen place, and Build puts it into a world, with a rolling ball when a trigger
 * has to fire. An undeclared error makes Step throw LoggedErrorException, while one announced
 * through ExpectErrors lets play go on. Errors logged between frames, and expected errors that
 * never came, surface when the host is disposed.
 */
using System.Collections;
using System.Numerics;
using Turnball.Engine.Hosting;
using Turnball.Engine.Logging;
using Turnball.Engine.Physics;
using Turnball.Engine.Scene;
using Turnball.Engine.Tweening;
using Turnball.Engine.UI;

namespace Turnball.Engine.Tests.Hosting;

/// <summary>
/// A fault in a hook is logged and play goes on, as in the game; in a test, the host then fails the test
/// unless the test declared that error.
/// </summary>
[Collection("World")]
public sealed class LoggedErrorTests
{
    /// <summary>
    /// Each value picks one place where Thrower throws; MessageOf gives the text thrown there.
    /// </summary>
    public enum Fault
    {
        OnUpdate,
        OnStep,
        OnFirstFrame,
        Routine,
        Tween,
        UiEvent,
        Trigger,
    }

    /// <summary>
    /// Fault has to be set before the component is added, because OnCreated already reads it to
    /// decide what to start.
    /// </summary>
    private sealed class Thrower : Component
    {
        public Fault Fault;
        public readonly UiEvent Clicked = new();
        public int Updates;

        protected override void OnCreated()
        {
            if (Fault == Fault.Routine)
            {
                StartRoutine(ThrowLater());
            }
            else if (Fault == Fault.Tween)
            {
                // Runs for 0.2 seconds with a getter and setter that do nothing, so the callback
                // is the only part that can fail.
                Tweens.To(() => 0f, _ => { }, 1f, 0.2f).OnUpdate(() => throw new InvalidOperationException("tween fault"));
            }
            else if (Fault == Fault.UiEvent)
            {
                Clicked.AddListener(() => throw new InvalidOperationException("ui event fault"));
            }
        }

        protected override void OnFirstFrame()
        {
            if (Fault == Fault.OnFirstFrame)
            {
                throw new InvalidOperationException("first frame fault");
            }
        }

        protected override void OnStep()
        {
            if (Fault == Fault.OnStep)
            {
                throw new InvalidOperationException("step fault");
            }
        }

        protected override void OnUpdate()
        {
            // Counted before the throw, so the number shows how many updates ran even if every one
            // of them failed.
            Updates++;
            if (Fault == Fault.OnUpdate)
            {
                throw new InvalidOperationException("update fault");
            }

            // Fires the event once, on the second update, so the fault comes from a listener
            // called inside a hook.
            if (Fault == Fault.UiEvent && Updates == 2)
            {
                Clicked.Invoke();
            }
        }

        protected override void OnTriggerEnter(Collider other)
        {
            if (Fault == Fault.Trigger)
            {
                throw new InvalidOperationException("trigger fault");
            }
        }

        private static IEnumerator ThrowLater()
        {
            // The pause puts the throw at the point where the routine is resumed, not where
            // OnCreated starts it.
            yield return null;
            throw new InvalidOperationException("routine fault");
        }
    }

    /// <summary>
    /// The texts must match those in Thrower. Trigger is the fallback, so a new fault without a
    /// line here would be looked for as "trigger fault".
    /// </summary>
    private static string MessageOf(Fault fault) => fault switch
    {
        Fault.OnUpdate => "update fault",
        Fault.OnStep => "step fault",
        Fault.OnFirstFrame => "first frame fault",
        Fault.Routine => "routine fault",
        Fault.Tween => "tween fault",
        Fault.UiEvent => "ui event fault",
        _ => "trigger fault",
    };

    /// <summary>A thrower with the fault; for a trigger, a ball rolling into a volume that carries it.</summary>
    private static Thrower Build(HeadlessHost host, Fault fault)
    {
        Thrower thrower = null!;
        host.Build(w =>
        {
            // Without gravity the ball keeps to the X axis and meets the volume.
            w.Physics.Gravity = Vector3.Zero;
            var so = new SceneObject("Thrower");
            so.Transform.Position = new Vector3(1, 0, 0);
            if (fault == Fault.Trigger)
            {
                so.AddComponent(new BoxCollider { Size = Vector3.One, IsTrigger = true });
                var ball = new SceneObject("Ball");
                ball.AddComponent(new SphereCollider { Radius = 0.25f });
                // The ball's front starts at 0.25 and the volume's near face is at 0.5, so at
                // speed 3 they meet after about 0.083 seconds, in the fifth frame of 0.02.
                ball.AddComponent(new Body()).Velocity = new Vector3(3, 0, 0);
            }

            thrower = so.AddComponent(new Thrower { Fault = fault });
        });
        return thrower;
    }

    [Theory]
    [InlineData(Fault.OnUpdate)]
    [InlineData(Fault.OnStep)]
    [InlineData(Fault.OnFirstFrame)]
    [InlineData(Fault.Routine)]
    [InlineData(Fault.Tween)]
    [InlineData(Fault.UiEvent)]
    [InlineData(Fault.Trigger)]
    public void AHookThatThrowsFailsTheTestAtTheFrameThatRanIt(Fault fault)
    {
        var host = new HeadlessHost { FrameLength = 0.02f };
        try
        {
            Build(host, fault);
            // Sixty frames of 0.02 make 1.2 seconds, time enough for the slowest fault to show;
            // the exception ends the run at the frame that logged it.
            var failure = Assert.Throws<LoggedErrorException>(() => host.Step(60));
            Assert.Contains(MessageOf(fault), failure.Message, StringComparison.Ordinal);
            // The message has to name the call with which a test declares an error.
            Assert.Contains("ExpectErrors", failure.Message, StringComparison.Ordinal);
        }
        finally
        {
            // The error was reported above; disposing reports nothing new.
            host.Dispose();
        }
    }

    [Theory]
    [InlineData(Fault.OnUpdate)]
    [InlineData(Fault.Routine)]
    [InlineData(Fault.Trigger)]
    public void ADeclaredErrorIsLoggedAndPlayGoesOn(Fault fault)
    {
        using var host = new HeadlessHost { FrameLength = 0.02f };
        // Declared before the build, so a fault in the very first frame is covered too.
        host.ExpectErrors(MessageOf(fault));
        var thrower = Build(host, fault);
        host.Step(60);
        // With OnUpdate all sixty updates throw, so one declaration covers repeats of the error
        // and the hook is still called after failing.
        Assert.Equal(60, thrower.Updates);
    }

    [Fact]
    public void AnErrorLoggedBetweenFramesFailsTheTestWhenTheHostIsDisposed()
    {
        using var host = new HeadlessHost();
        host.Build(_ => { });
        Log.Error("written by the test's own code");
        // The using disposes the host once more at the end of the test, and that second call must
        // not throw again.
        var failure = Assert.Throws<LoggedErrorException>(host.Dispose);
        Assert.Contains("written by the test's own code", failure.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AnExpectedErrorThatNeverCameFailsTheTest()
    {
        using var host = new HeadlessHost();
        host.ExpectErrors("a fault that does not happen");
        host.Build(_ => { });
        // These frames pass quietly; an expected error that is missing is reported only at
        // disposal.
        host.Step(3);
        var failure = Assert.Throws<LoggedErrorException>(host.Dispose);
        Assert.Contains("\"a fault that does not happen\"", failure.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ErrorsOfOtherWorkRunningBesideTheTestAreNotItsOwn()
    {
        using var host = new HeadlessHost();
        host.Build(_ => { });

        // A thread that does not come from this test's flow, as another test's would.
        using (ExecutionContext.SuppressFlow())
        {
            var other = new Thread(() => Log.Error("another test's error"));
            // A thread takes over the execution context when it starts, so Start has to be inside
            // the suppressed block.
            other.Start();
            other.Join();
        }

        // Work this test starts is its own.
        var failure = Assert.Throws<LoggedErrorException>(() =>
        {
            // Task.Run carries the test's execution context along, and Wait makes sure the error
            // is logged before the step that reports it.
            Task.Run(() => Log.Error("this test's task")).Wait();
            host.Step();
        });
        Assert.Contains("this test's task", failure.Message, StringComparison.Ordinal);
        Assert.DoesNotContain("another test's error", failure.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void WarningsNeverFailATest()
    {
        using var host = new HeadlessHost();
        host.Build(_ => { });
        Log.Warning("a warning");
        // There is no assert: the test passes if neither this step nor the disposal throws.
        host.Step();
    }
}
