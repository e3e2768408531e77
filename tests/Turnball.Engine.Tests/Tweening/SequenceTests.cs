/*
 * Drives tween sequences frame by frame on a headless host and checks values, callbacks and end
 * frames. Each test creates the host first, then builds tweens without passing it along, and moves
 * time only through host.Step. With 64 frames to a second, durations such as 0.25 turn into whole
 * frame counts (16), which lets the tests name the exact frame of an event.
 */
using System.Numerics;
using Turnball.Engine.Hosting;
using Turnball.Engine.Scene;
using Turnball.Engine.Tweening;

namespace Turnball.Engine.Tests.Tweening;

[Collection("World")]
public sealed class SequenceTests
{
    // A power of two, so frame times add up exactly.
    private const float Frame = 1f / 64f;

    [Fact]
    public void MoveCallbackIntervalAndPunchRunInOrderAndEndOnTime()
    {
        using var host = new HeadlessHost { FrameLength = Frame };
        Transform t = null!;
        host.Build(_ => t = new SceneObject("coin").Transform);
        var calls = new List<(int Frame, Vector3 Position)>();
        var completedAt = -1;

        // 0.25 move + 0.125 pause + 0.5 punch = 0.875 s = 56 frames.
        var seq = Tweens.Sequence()
            .Append(t.MoveTo(new Vector3(4, 0, 0), 0.25f).SetEase(Ease.Linear))
            .AppendCallback(() => calls.Add((host.World.Time.FrameCount, t.Position)))
            .AppendInterval(0.125f)
            .Append(t.PunchScale(new Vector3(0.5f), 0.5f, vibrato: 2).SetEase(Ease.Linear))
            .OnComplete(() => completedAt = host.World.Time.FrameCount);
        Assert.Equal(0.875f, seq.Duration);

        host.Step(8);
        Assert.Equal(2f, t.Position.X, 4);

        // Frames 9 to 20: the move ends at 16 and the callback fires, then four of the pause's
        // eight frames pass.
        host.Step(8 + 4);

        // The punch reads its start value when it starts, so a change during the pause is kept.
        t.LocalScale = new Vector3(2f);
        // The pause ends at frame 24 and the punch runs four of its 32 frames, up to its first
        // peak: 2 + 0.5 = 2.5.
        host.Step(4 + 4);
        Assert.Equal(2.5f, t.LocalScale.X, 3); // the first swing peaks at the full punch

        host.Step(27);
        Assert.True(seq.IsActive);
        host.Step(1);

        Assert.Equal([(16, new Vector3(4, 0, 0))], calls);
        Assert.Equal(56, completedAt);
        Assert.False(seq.IsActive);
        Assert.Equal(new Vector3(2f), t.LocalScale);
        Assert.Equal(new Vector3(4, 0, 0), t.Position);
    }

    [Fact]
    public void TheSequenceEaseMapsTheWholeTimelineAndJoinedStepsRunTogether()
    {
        using var host = new HeadlessHost { FrameLength = Frame };
        float a = 0, b = 0;
        Tweens.Sequence()
            .Append(Tweens.To(() => a, v => a = v, 1f, 1f).SetEase(Ease.Linear))
            .Join(Tweens.To(() => b, v => b = v, 2f, 0.5f).SetEase(Ease.Linear))
            .SetEase(Ease.InQuad);

        // InQuad gives 0.5 * 0.5 = 0.25 s of sequence time, so a is a quarter of the way to 1 and
        // b half of the way to 2.
        host.Step(32); // half of the real time is a quarter of the sequence's time
        Assert.Equal(0.25f, a, 4);
        Assert.Equal(1f, b, 4);
        host.Step(32);
        Assert.Equal((1f, 2f), (a, b));
    }

    [Theory]
    [InlineData(LoopType.Restart, 3, 0.25f, 1f, 3)]
    [InlineData(LoopType.Yoyo, 2, 0.75f, 0f, 1)] // callbacks run on the forward passes
    [InlineData(LoopType.Yoyo, 3, 0.75f, 1f, 2)]
    public void LoopedSequencesReplayTheirStepsAndCallbacks(LoopType type, int loops, float inSecondCycle, float endValue, int callbacks)
    {
        using var host = new HeadlessHost { FrameLength = Frame };
        float v = 0;
        var fired = 0;
        var seq = Tweens.Sequence()
            .Append(Tweens.To(() => v, x => v = x, 1f, 0.25f).SetEase(Ease.Linear))
            .AppendCallback(() => fired++)
            .SetLoops(loops, type);

        // Sixteen frames make a cycle, so frame 20 is 4/16 into the second: 0.25 when restarted, 1
        // - 0.25 = 0.75 on the way back.
        host.Step(20); // a quarter into the second cycle
        Assert.Equal(inSecondCycle, v, 4);
        Assert.True(seq.IsActive);

        host.Step((16 * loops) - 20);
        Assert.False(seq.IsActive);
        Assert.Equal(endValue, v);
        Assert.Equal(callbacks, fired);
    }

    [Fact]
    public void EndlessLoopsKeepGoingUntilKilled()
    {
        using var host = new HeadlessHost { FrameLength = Frame };
        float v = 0;
        var pulse = Tweens.To(() => v, x => v = x, 1f, 0.25f).SetEase(Ease.Linear).SetLoops(-1);

        // 50 whole cycles plus 4 frames, so the value stands at a quarter cycle if no time is lost
        // at the loop ends.
        host.Step(16 * 50 + 4);
        Assert.True(pulse.IsActive);
        Assert.Equal(0.25f, v, 3);

        pulse.Kill();
        host.Step(4);
        Assert.Equal(0.25f, v, 3);
        Assert.False(pulse.IsActive);
    }
}
