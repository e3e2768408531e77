namespace Turnball.Game.Collectables;

/// <summary>
/// A piecewise-linear curve over [0, 1] given as (time, value) keys: scales the pause between two coin
/// launches by how far into the sending we are. No keys means a flat 1.
/// </summary>
public sealed class DelayCurve
{
    /// <summary>Keys as (time, value) pairs, sorted by time.</summary>
    public float[][] Keys = [];

    public float Evaluate(float t)
    {
        var keys = Keys;
        if (keys.Length == 0)
        {
            return 1f;
        }

        if (t <= keys[0][0])
        {
            return keys[0][1];
        }

        for (var i = 1; i < keys.Length; i++)
        {
            if (t <= keys[i][0])
            {
                var t0 = keys[i - 1][0];
                var t1 = keys[i][0];
                var k = t1 > t0 ? (t - t0) / (t1 - t0) : 1f;
                return keys[i - 1][1] + ((keys[i][1] - keys[i - 1][1]) * k);
            }
        }

        return keys[^1][1];
    }
}
