/*
 * Blends colours over time from a key list sorted on insertion; Evaluate scans it for the first
 * key at or after t and mixes from the one before.
 */
using Turnball.Engine.Mathx;

namespace Turnball.Engine.Rendering;

/// <summary>Colours at times 0..1, blended linearly in between (a particle's colour over its life).</summary>
public sealed class Gradient
{
    private readonly List<(float Time, Color Color)> _keys = new();

    public Gradient()
    {
    }

    public Gradient(Color start, Color end)
    {
        Add(0f, start);
        Add(1f, end);
    }

    public IReadOnlyList<(float Time, Color Color)> Keys => _keys;

    /// <summary>Adds a key, kept in time order.</summary>
    public Gradient Add(float time, Color color)
    {
        time = Math.Clamp(time, 0f, 1f);
        var i = 0;
        // Equal times go after existing ones, so two keys at 0.5 make a hard step: t = 0.5 gives
        // the first added, later times blend from the second.
        while (i < _keys.Count && _keys[i].Time <= time)
        {
            i++;
        }

        _keys.Insert(i, (time, color));
        return this;
    }

    public Color Evaluate(float t)
    {
        if (_keys.Count == 0)
        {
            return Color.White;
        }

        if (t <= _keys[0].Time)
        {
            return _keys[0].Color;
        }

        for (var i = 1; i < _keys.Count; i++)
        {
            if (t <= _keys[i].Time)
            {
                var (t0, c0) = _keys[i - 1];
                var (t1, c1) = _keys[i];
                // Keys at 0.2 and 0.6 with t = 0.3 give a fraction of 0.25.
                return Color.Lerp(c0, c1, t1 > t0 ? (t - t0) / (t1 - t0) : 1f);
            }
        }

        return _keys[^1].Color;
    }
}
