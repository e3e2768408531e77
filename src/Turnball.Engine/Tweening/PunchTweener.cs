using System.Numerics;

namespace Turnball.Engine.Tweening;

/// <summary>
/// A decaying swing around the start value: out to start + punch, back past the start by up to
/// <c>elasticity</c> of the swing, <c>vibrato</c> full swings over the duration, ending exactly at the start.
/// </summary>
internal sealed class PunchTweener : Tweener
{
    private readonly Func<Vector3> _get;
    private readonly Action<Vector3> _set;
    private readonly Vector3 _punch;
    private readonly int _vibrato;
    private readonly float _elasticity;
    private Vector3 _start;

    public PunchTweener(Func<Vector3> get, Action<Vector3> set, Vector3 punch, float duration, int vibrato, float elasticity)
        : base(duration)
    {
        ArgumentNullException.ThrowIfNull(get);
        ArgumentNullException.ThrowIfNull(set);
        _get = get;
        _set = set;
        _punch = punch;
        _vibrato = Math.Max(1, vibrato);
        _elasticity = float.IsFinite(elasticity) ? Math.Clamp(elasticity, 0f, 1f) : 1f;
    }

    internal override void OnStart() => _start = _get();

    internal override void Apply(float eased) => _set(_start + (_punch * Shape(eased, _vibrato, _elasticity)));

    /// <summary>
    /// The swing at progress t: 2 × vibrato half swings, the k-th with amplitude 1 − k / (2 × vibrato), so the
    /// first reaches the full punch and the last dies out at t = 1. Swings back past the start are scaled by elasticity.
    /// </summary>
    internal static float Shape(float t, int vibrato, float elasticity)
    {
        if (t <= 0f || t >= 1f)
        {
            return 0f;
        }

        var halves = 2 * vibrato;
        var x = t * halves;
        var k = Math.Min((int)x, halves - 1);
        var amplitude = 1f - ((float)k / halves);
        if ((k & 1) == 1)
        {
            amplitude *= -elasticity;
        }

        return amplitude * MathF.Sin(MathF.PI * (x - k));
    }
}
