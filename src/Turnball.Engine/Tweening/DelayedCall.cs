namespace Turnball.Engine.Tweening;

/// <summary>Calls back once its time is up; killing it without completing drops the call.</summary>
internal sealed class DelayedCall : Tween
{
    private float _wait;
    private Action _call;
    private Action? _callback;

    public DelayedCall(float wait, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _wait = float.IsFinite(wait) && wait > 0 ? wait : 0f;
        _call = callback;
        _callback = callback;
        Ease = Ease.Linear;
    }

    public override float Duration => _wait;

    internal override void ApplyTime(double time)
    {
    }

    internal override void OnRestart() => _callback = _call;

    /// <summary>Waits this long and calls this back when next played (<see cref="Tween.Restart"/>).</summary>
    internal void Change(float wait, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _wait = float.IsFinite(wait) && wait > 0 ? wait : 0f;
        _call = callback;
    }

    internal override void OnReachedEnd()
    {
        var call = _callback;
        if (Loops == 1)
        {
            _callback = null;
        }

        call?.Invoke();
    }
}
