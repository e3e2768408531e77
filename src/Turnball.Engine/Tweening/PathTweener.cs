using System.Numerics;

namespace Turnball.Engine.Tweening;

/// <summary>
/// Moves through the waypoints from the value it has when it starts. Each segment gets a share of the time by
/// its straight length, which keeps the speed even along straight paths and close to even along curves.
/// </summary>
internal sealed class PathTweener : Tweener
{
    private readonly Func<Vector3> _get;
    private readonly Action<Vector3> _set;
    private readonly Vector3[] _points;
    private readonly float[] _ends;
    private readonly PathType _type;

    public PathTweener(Func<Vector3> get, Action<Vector3> set, Vector3[]? waypoints, float duration, PathType type)
        : base(duration)
    {
        ArgumentNullException.ThrowIfNull(get);
        ArgumentNullException.ThrowIfNull(set);
        _get = get;
        _set = set;
        _type = type;
        var count = waypoints?.Length ?? 0;
        _points = new Vector3[count + 1];
        if (count > 0)
        {
            Array.Copy(waypoints!, 0, _points, 1, count);
        }

        _ends = new float[count];
    }

    internal override void OnStart()
    {
        _points[0] = _get();
        var total = 0f;
        for (var i = 0; i < _ends.Length; i++)
        {
            total += Vector3.Distance(_points[i], _points[i + 1]);
            _ends[i] = total;
        }

        for (var i = 0; i < _ends.Length; i++)
        {
            // A path of no length splits its time evenly.
            _ends[i] = total > 0 ? _ends[i] / total : (i + 1f) / _ends.Length;
        }
    }

    internal override void Apply(float eased)
    {
        var n = _ends.Length;
        if (n == 0)
        {
            _set(_points[0]);
            return;
        }

        if (eased >= 1f)
        {
            _set(_points[n]);
            return;
        }

        var t = Math.Max(eased, 0f);
        var seg = 0;
        while (seg < n - 1 && t > _ends[seg])
        {
            seg++;
        }

        var from = seg == 0 ? 0f : _ends[seg - 1];
        var span = _ends[seg] - from;
        var u = span > 0 ? Math.Clamp((t - from) / span, 0f, 1f) : 1f;
        _set(_type == PathType.CatmullRom ? CatmullRom(seg, u) : Vector3.Lerp(_points[seg], _points[seg + 1], u));
    }

    private Vector3 CatmullRom(int seg, float u)
    {
        var n = _ends.Length;
        var p1 = _points[seg];
        var p2 = _points[seg + 1];

        // Beyond the ends the curve mirrors the last segment, so it leaves and arrives straight.
        var p0 = seg > 0 ? _points[seg - 1] : p1 + (p1 - p2);
        var p3 = seg + 2 <= n ? _points[seg + 2] : p2 + (p2 - p1);
        var u2 = u * u;
        var u3 = u2 * u;
        return 0.5f * ((2f * p1)
            + ((p2 - p0) * u)
            + (((2f * p0) - (5f * p1) + (4f * p2) - p3) * u2)
            + (((3f * p1) - p0 - (3f * p2) + p3) * u3));
    }
}
