namespace Turnball.Engine.Hosting;

/// <summary>
/// Watches the frames a <see cref="GameHost"/> runs (a screenshot, a measurement, a scenario, the end
/// of a self-play run) and may stop the run.
/// </summary>
public interface IFrameObserver
{
    /// <summary>Before the frame; a stop asked for here means the frame is not run.</summary>
    void BeforeFrame(GameHost host)
    {
    }

    /// <summary>After the frame, drawn and shown.</summary>
    void AfterFrame(GameHost host)
    {
    }
}
