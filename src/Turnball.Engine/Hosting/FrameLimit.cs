/*
 * Counts finished frames in AfterFrame and stops the host once the limit is reached.
 */
namespace Turnball.Engine.Hosting;

/// <summary>Ends the run after a number of frames.</summary>
public sealed class FrameLimit : IFrameObserver
{
    private int _frames;

    public FrameLimit(int frames)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(frames, 1);
        Frames = frames;
    }

    public int Frames { get; }

    public void AfterFrame(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        // With Frames at 1, the first call raises _frames to 1 and stops.
        if (++_frames >= Frames)
        {
            host.Stop();
        }
    }
}
