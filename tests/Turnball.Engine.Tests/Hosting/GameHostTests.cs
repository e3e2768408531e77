/*
 * Drives a real host without a window and checks when Run returns, with which exit code and after
 * how many frames. StopAt calls Stop from one of the two observer hooks, and the tests then
 * compare the host's own frame count, and in the first test the world's clock, with the frames
 * that should have run.
 */
using Turnball.Engine.Hosting;

namespace Turnball.Engine.Tests.Hosting;

/// <summary>How observers end a run: after the frame they stop in, or instead of it when they stop before it.</summary>
[Collection("World")]
public sealed class GameHostTests
{
    private sealed class StopAt(int frame, int code, bool before) : IFrameObserver
    {
        public void BeforeFrame(GameHost host)
        {
            // FrameCount does not yet include the frame about to run, hence the + 1: with frame 5
            // this stops at a count of 4, and frame 5 is skipped.
            if (before && host.FrameCount + 1 == frame)
            {
                host.Stop(code);
            }
        }

        public void AfterFrame(GameHost host)
        {
            if (!before && host.FrameCount == frame)
            {
                host.Stop(code);
            }
        }
    }

    [Theory]
    [InlineData(5, false, 5)]
    [InlineData(5, true, 4)]
    [InlineData(1, true, 0)]
    public void AStopAfterAFrameEndsTheRunThereAndOneBeforeItSkipsIt(int frame, bool before, int framesRun)
    {
        using var headless = new HeadlessHost();
        var host = headless.Host;
        host.Observe(new StopAt(frame, 3, before));

        Assert.Equal(3, host.Run());
        Assert.Equal(framesRun, host.FrameCount);
        Assert.Equal(framesRun, headless.World.Time.FrameCount);
    }

    [Fact]
    public void TheFirstStopOfAFrameGivesTheExitCodeAndAFrameLimitRunsExactlyItsFrames()
    {
        using var headless = new HeadlessHost();
        var host = headless.Host;
        host.Observe(new StopAt(7, 1, before: false));
        // Both observers end the run at frame 7, so the exit code of 1 shows that the one
        // registered first wins.
        host.Observe(new FrameLimit(7));

        Assert.Equal(1, host.Run());
        Assert.Equal(7, host.FrameCount);

        // Stepping by hand goes on after a run ended.
        headless.Step(2);
        Assert.Equal(9, host.FrameCount);
    }
}
