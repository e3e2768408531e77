/*
 * Interpolates a number over time from keys that Add keeps sorted, an order Evaluate needs to find
 * the pair around t.
 */
namespace Turnball.Engine.Rendering;

/// <summary>Values at times 0..1, linear in between (a particle's size factor over its life).</summary>
public sealed class Curve
{
    private readonly List<(float Time, float Value)> _keys = new();

    public Curve()
    {
    }

    public Curve(float start, float end)
    {
        Add(0f, start);
        Add(1f, end);
    }

    public IReadOnlyList<(float Time, float Value)> Keys => _keys;

    public Curve Add(float time, float value)
    {
        time = Math.Clamp(time, 0f, 1f);
        var i = 0;
        while (i < _keys.Count && _keys[i].Time <= time)
        {
            i++;
        }

        _keys.Insert(i, (time, value));
        return this;
    }

    public float Evaluate(float t)
    {
        // With no keys the result is 1, which leaves a multiplied value unchanged.
        if (_keys.Count == 0)
        {
            return 1f;
        }

        if (t <= _keys[0].Time)
        {
            return _keys[0].Value;
        }

        for (var i = 1; i < _keys.Count; i++)
        {
            if (t <= _keys[i].Time)
            {
                var (t0, v0) = _keys[i - 1];
                var (t1, v1) = _keys[i];
                // Keys (0, 2) and (1, 4) at t = 0.25 give 2 + 2 * 0.25 / 1 = 2.5.
                return t1 > t0 ? v0 + ((v1 - v0) * (t - t0) / (t1 - t0)) : v1;
            }
        }

        // Past the last key its value holds.
        return _keys[^1].Value;
    }
}
