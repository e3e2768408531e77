using System.Diagnostics;

namespace Turnball.Engine.Hosting;

/// <summary>Frames as long as they really are: the time since the previous frame began (1/60 s for the first).</summary>
public sealed class RealFrameClock : IFrameClock
{
    private long _lastStart = -1;

    public float NextFrame()
    {
        var now = Stopwatch.GetTimestamp();
        var seconds = _lastStart < 0 ? 1f / 60f : (float)Stopwatch.GetElapsedTime(_lastStart, now).TotalSeconds;
        _lastStart = now;
        return seconds;
    }
}
