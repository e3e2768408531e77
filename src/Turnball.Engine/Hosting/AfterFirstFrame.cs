namespace Turnball.Engine.Hosting;

/// <summary>Runs some work once, right after the first frame is shown: start-up work the first frame does not need.</summary>
public sealed class AfterFirstFrame(Action work) : IFrameObserver
{
    private Action? _work = work ?? throw new ArgumentNullException(nameof(work));

    public void AfterFrame(GameHost host)
    {
        var work = _work;
        _work = null;
        work?.Invoke();
    }
}
