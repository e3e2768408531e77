/*
 * Checks how tweens start, finish and end early: what a restart, a kill, a destroyed target or a
 * throwing callback does to them, and that running ones allocate nothing. Each test first makes a
 * HeadlessHost, creates tweens through the static Tweens calls or the Transform helpers, then
 * advances the world by hand with host.Step, so timing is expressed in frames. Most tweens read
 * and write a test's own locals through a getter and a setter, and the asserts look at those
 * between steps.
 */
using System.Numerics;
using Turnball.Engine.Hosting;
using Turnball.Engine.Logging;
using Turnball.Engine.Scene;
using Turnball.Engine.Tweening;

namespace Turnball.Engine.Tests.Tweening;

/// <summary>
/// Tweens is reached statically, with no host passed in, so tests must not run side by side; xUnit
/// runs the tests of one collection one after another.
/// </summary>
[Collection("World")]
public sealed class TweenLifetimeTests
{
    /// <summary>
    /// A power of two, so frame times add up exactly in floating point: 0.25 s is 16 frames, 0.5 s
    /// is 32 and 1 s is 64. A length such as 0.02 would round and could shift an end by a frame,
    /// breaking the exact counts below.
    /// </summary>
    private const float Frame = 1f / 64f;

    /// <summary>
    /// Runs an action from inside a component's update, so a test can make a tween in the middle of
    /// a frame instead of between steps.
    /// </summary>
    private sealed class Starter : Component
    {
        public Action? Once;

        protected override void OnUpdate()
        {
            // The field is cleared after the call, so the action runs in one update only; a new
            // action assigned from inside the call would be lost.
            Once?.Invoke();
            Once = null;
        }
    }

    /// <summary>
    /// Both calls wait 0.5 s, or 32 frames. The real-time one is still silent at frame 31 and fires
    /// at 32, while the other has not fired after 132 frames at time scale 0.
    /// </summary>
    [Fact]
    public void RealTimeDelayedCallsFireOnTimeWhileTheGameClockStands()
    {
        using var host = new HeadlessHost { FrameLength = Frame };
        host.World.Time.TimeScale = 0f;
        int realAt = -1, gameAt = -1;
        Tweens.DelayedCall(0.5f, () => realAt = host.World.Time.FrameCount, realTime: true);
        Tweens.DelayedCall(0.5f, () => gameAt = host.World.Time.FrameCount);

        host.Step(31);
        Assert.Equal(-1, realAt);
        host.Step(1);
        Assert.Equal(32, realAt);
        host.Step(100);
        Assert.Equal(-1, gameAt);
    }

    /// <summary>
    /// The tween needs 16 frames after the one it is made in: still active after 1 + 15 steps, done
    /// at the 17th. Had the first frame counted, it would end one step early.
    /// </summary>
    [Fact]
    public void ATweenMadeDuringAFrameCountsItsTimeFromThen()
    {
        using var host = new HeadlessHost { FrameLength = Frame };
        float v = 5;
        Tweener tween = null!;
        host.Build(_ => new SceneObject("s").AddComponent<Starter>().Once = () =>
            tween = Tweens.To(() => v, x => v = x, 9f, 0.25f).SetEase(Ease.Linear));

        host.Step(1); // made in this frame's update: starts here without this frame's time
        Assert.Equal(5f, v);
        host.Step(15);
        Assert.True(tween.IsActive);
        host.Step(1);
        Assert.Equal(9f, v);
        Assert.True(tween.IsComplete);
    }

    [Fact]
    public void ATweenPlayedAgainPlaysAsANewOneMadeThenAndGoesLast()
    {
        using var host = new HeadlessHost { FrameLength = Frame };
        float kept = 0, fresh = 0, shared = 0;
        var completions = 0;
        var kills = 0;
        var tween = Tweens.To(() => kept, x => kept = x, 4f, 0.25f).SetEase(Ease.Linear).OnComplete(() => completions++).OnKill(() => kills++);
        // The play lasts 16 frames, so it is long over. Reaching the end also runs the kill
        // callback, hence one of each.
        host.Step(40);
        Assert.Equal((4f, 1, 1), (kept, completions, kills));

        // Played again from a new start value, beside a tween made in the same frame: both move alike.
        kept = fresh = 2f;
        tween.Restart();
        Tweens.To(() => fresh, x => fresh = x, 4f, 0.25f).SetEase(Ease.Linear);
        // 20 steps outlast both 16-frame plays, so the values are compared after the end as well.
        for (var i = 0; i < 20; i++)
        {
            host.Step(1);
            Assert.Equal(fresh, kept);
        }

        Assert.Equal((4f, 2, 2), (kept, completions, kills));

        // Played again while a later tween drives the same value: now it is the later one and has the last word.
        var first = Tweens.To(() => shared, x => shared = x, 10f, 0.5f).SetEase(Ease.Linear);
        Tweens.To(() => shared, x => shared = x, -10f, 0.5f).SetEase(Ease.Linear);
        host.Step(8);
        // Both tweens write the same variable, one towards 10 and one towards -10; a negative
        // value shows that the later-made one writes last.
        Assert.True(shared < 0);
        first.Restart();
        // The second tween has 24 frames left and the restarted one 32, so 40 steps finish both.
        host.Step(40);
        Assert.Equal(10f, shared);

        // Played again halfway: the running play is killed (its kill callback runs) and it starts over.
        tween.Restart();
        host.Step(8);
        tween.Restart();
        // Kills rise from 2 to 3 here while completions stay at 2, since a play cut short does not
        // complete.
        Assert.Equal(3, kills);
        host.Step(15);
        Assert.True(tween.IsActive);
        host.Step(2);
        Assert.Equal((4f, 3, 4), (kept, completions, kills));
    }

    /// <summary>
    /// Frames traced: the first wait ends at 16; asked again at 20 for 32 frames, it ends at 52;
    /// asked at 60 and again at 76, it ends only at 108.
    /// </summary>
    [Fact]
    public void AKeptDelayedCallCallsBackEachTimeWithItsLatestWaitAndMakesNothingNew()
    {
        using var host = new HeadlessHost { FrameLength = Frame };
        var calls = new List<int>();
        Tween? kept = null;
        Action call = () => calls.Add(host.World.Time.FrameCount);
        var made = Tweens.DelayedCall(ref kept, 0.25f, call);
        host.Step(20);
        Assert.Same(made, Tweens.DelayedCall(ref kept, 0.5f, call));
        host.Step(40);

        // Still waiting when asked again: the wait starts over, and it calls back once.
        Tweens.DelayedCall(ref kept, 0.5f, call);
        host.Step(16);
        Tweens.DelayedCall(ref kept, 0.5f, call);
        // Read after the last request, so the measured steps include the callback at frame 108.
        // Its Add fits in the list's existing capacity and allocates nothing.
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(40);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal([16, 52, 108], calls);
        Assert.Same(made, kept);
    }

    /// <summary>
    /// After 16 of 64 linear frames the value is 10 * 16 / 64 = 2.5. A plain kill leaves it there;
    /// a completing one jumps to 10 and runs OnComplete. OnKill runs once in both cases.
    /// </summary>
    [Theory]
    [InlineData(false, 2.5f, 0)]
    [InlineData(true, 10f, 1)]
    public void KillLeavesTheValueOrCompletesIt(bool complete, float expected, int completions)
    {
        using var host = new HeadlessHost { FrameLength = Frame };
        float v = 0;
        int completed = 0, killed = 0;
        var tween = Tweens.To(() => v, x => v = x, 10f, 1f).SetEase(Ease.Linear)
            .OnComplete(() => completed++)
            .OnKill(() => killed++);
        host.Step(16);

        tween.Kill(complete);
        // A full duration more, to show that a killed tween no longer moves the value.
        host.Step(64);

        Assert.Equal(expected, v, 4);
        Assert.Equal((completions, 1), (completed, killed));
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void KillByTargetStopsOnlyThatTargetsTweens()
    {
        using var host = new HeadlessHost { FrameLength = Frame };
        Transform a = null!, b = null!;
        host.Build(_ =>
        {
            a = new SceneObject("a").Transform;
            b = new SceneObject("b").Transform;
        });
        a.MoveTo(new Vector3(1, 0, 0), 1f);
        a.ScaleTo(3f, 1f);
        b.MoveTo(new Vector3(0, 1, 0), 1f);
        host.Step(8);

        // The result counts the tweens ended, here the move and the scale; completing them puts
        // both at their end values at once.
        Assert.Equal(2, Tweens.Kill(a, complete: true));
        Assert.False(Tweens.IsTweening(a));
        Assert.True(Tweens.IsTweening(b));
        Assert.Equal((new Vector3(1, 0, 0), new Vector3(3f)), (a.Position, a.LocalScale));
    }

    [Fact]
    public void ADestroyedTargetEndsItsTweensWithoutTouchingIt()
    {
        using var host = new HeadlessHost { FrameLength = Frame };
        SceneObject so = null!;
        host.Build(_ => so = new SceneObject("gift"));
        var sets = 0;
        var killed = false;
        var tween = Tweens.To(() => 0f, _ => sets++, 1f, 1f).SetTarget(so).OnKill(() => killed = true);
        host.Step(4);
        SceneObject.Destroy(so);
        host.Step(1); // destroyed at the end of this frame
        // Taken after the frame that destroys the target, because the setter may still run during
        // that frame.
        var before = sets;

        host.Step(4);
        Assert.Equal(before, sets);
        Assert.True(killed);
        Assert.False(tween.IsActive);
        Assert.False(tween.IsComplete);
    }

    [Fact]
    public void AFailingCallbackIsLoggedAndEndsOnlyItsTween()
    {
        using var host = new HeadlessHost { FrameLength = Frame };
        host.ExpectErrors("boom");
        using var log = Log.Capture();
        float good = 0;
        var bad = Tweens.To(() => 0f, _ => { }, 1f, 1f).OnUpdate(() => throw new InvalidOperationException("boom"));
        Tweens.To(() => good, x => good = x, 1f, 0.25f);

        // Exactly the 0.25 s of the good tween, which must reach its end although the other one
        // throws.
        host.Step(16);

        Assert.False(bad.IsActive);
        Assert.Equal(1f, good);
        Assert.True(log.ContainsText("boom"));
    }

    [Theory]
    [InlineData(PathType.Linear)]
    [InlineData(PathType.CatmullRom)]
    public void PathsPassThroughTheirWaypointsFromTheCurrentValue(PathType type)
    {
        using var host = new HeadlessHost { FrameLength = Frame };
        var p = new Vector3(0, 0, 1);
        Tweens.Path(() => p, x => p = x, [new Vector3(2, 0, 1), new Vector3(2, 0, 3)], 0.5f, type).SetEase(Ease.Linear);

        host.Step(16); // two segments of the same length: the middle waypoint at half time
        Assert.Equal(2f, p.X, 3);
        Assert.Equal(1f, p.Z, 3);
        host.Step(16);
        Assert.Equal(new Vector3(2, 0, 3), p);
    }

    [Fact]
    public void RunningTweensAllocateNothingPerFrame()
    {
        using var host = new HeadlessHost { FrameLength = Frame };
        var values = new float[200];
        var points = new Vector3[200];
        var ticks = 0;
        // Each of the 50 rounds uses its own block of four indices, so no two tweens write the
        // same element.
        for (var i = 0; i < 200; i += 4)
        {
            // A for loop's variable is shared by its lambdas; without this copy they would all see
            // i as 200, past the end of the arrays.
            var k = i;
            Tweens.To(() => values[k], x => values[k] = x, 1f, 0.5f).SetLoops(-1, LoopType.Yoyo);
            Tweens.Punch(() => points[k], x => points[k] = x, Vector3.One, 0.3f).SetLoops(-1);
            Tweens.Path(() => points[k + 1], x => points[k + 1] = x, [Vector3.One, Vector3.UnitZ], 0.7f, PathType.CatmullRom).SetLoops(-1);
            Tweens.Sequence()
                .Append(Tweens.To(() => values[k + 1], x => values[k + 1] = x, 1f, 0.1f))
                .AppendCallback(() => ticks++)
                .Join(Tweens.To(() => values[k + 2], x => values[k + 2] = x, 1f, 0.2f))
                .SetLoops(-1);
        }

        // Whole frames of a world that holds nothing but the tweens: what they cost is all there is.
        host.Step(2);
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(200);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // 202 frames are about 3.16 s, enough for more than ten callbacks from each of the 50
        // sequences.
        Assert.True(ticks > 50 * 10);
        // Four per round: a sequence counts as one, and the tweens inside it are not counted
        // separately.
        Assert.Equal(200, host.World.Tweens.Count);
    }
}
