using System.Numerics;

namespace Turnball.Engine.Tweening;

/// <summary>Turns along the shortest arc; a relative end is a turn applied after the start rotation.</summary>
internal sealed class RotationTweener(Func<Quaternion> get, Action<Quaternion> set, Quaternion end, float duration)
    : ValueTweener<Quaternion>(get, set, end, duration)
{
    protected override Quaternion Lerp(Quaternion a, Quaternion b, float t) => Quaternion.Normalize(Quaternion.Slerp(a, b, t));

    protected override Quaternion Offset(Quaternion start, Quaternion by) => Quaternion.Normalize(by * start);
}
