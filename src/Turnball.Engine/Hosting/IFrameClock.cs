namespace Turnball.Engine.Hosting;

/// <summary>How much time each host frame hands to the world.</summary>
public interface IFrameClock
{
    /// <summary>Seconds for the frame about to run (asked once, at its start).</summary>
    float NextFrame();
}
