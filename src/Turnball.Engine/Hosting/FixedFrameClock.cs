namespace Turnball.Engine.Hosting;

/// <summary>Every frame is the same length, however long it really took: tests, simulation, steady measuring.</summary>
public sealed class FixedFrameClock : IFrameClock
{
    public FixedFrameClock(float seconds) => Seconds = seconds;

    public float Seconds { get; set; }

    public float NextFrame() => Seconds;
}
