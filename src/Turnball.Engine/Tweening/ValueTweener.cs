namespace Turnball.Engine.Tweening;

/// <summary>A tween from the getter's value at start to an end value.</summary>
internal abstract class ValueTweener<T> : Tweener
{
    private readonly Func<T> _get;
    private readonly Action<T> _set;
    private readonly T _endInput;
    private T _start = default!;
    private T _end = default!;

    protected ValueTweener(Func<T> get, Action<T> set, T end, float duration)
        : base(duration)
    {
        ArgumentNullException.ThrowIfNull(get);
        ArgumentNullException.ThrowIfNull(set);
        _get = get;
        _set = set;
        _endInput = end;
    }

    internal override void OnStart()
    {
        _start = _get();
        _end = IsRelative ? Offset(_start, _endInput) : _endInput;
    }

    internal override void Apply(float eased)
    {
        // The exact end points, so a finished tween leaves no rounding behind.
        _set(eased == 1f ? _end : eased == 0f ? _start : Lerp(_start, _end, eased));
    }

    protected abstract T Lerp(T a, T b, float t);

    protected abstract T Offset(T start, T by);
}
