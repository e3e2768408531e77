namespace Turnball.Engine.Tweening;

/// <summary>A tween of one value from where it is when the tween starts to an end (or a punch, or a path).</summary>
public abstract class Tweener : Tween
{
    private readonly float _duration;

    private protected Tweener(float duration)
    {
        _duration = float.IsFinite(duration) && duration > 0 ? duration : 0f;
    }

    public override float Duration => _duration;

    /// <summary>The end is an offset from the start value rather than an absolute value.</summary>
    public bool IsRelative { get; internal set; }

    internal override void ApplyTime(double time)
    {
        var p = _duration > 0 ? (float)(time / _duration) : 1f;
        Apply(Easing.Evaluate(Ease, p));
    }

    /// <summary>Sets the value for eased progress <paramref name="eased"/> (exactly 0 at the start, 1 at the end).</summary>
    internal abstract void Apply(float eased);
}
