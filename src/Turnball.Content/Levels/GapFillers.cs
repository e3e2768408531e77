using System.Numerics;

namespace Turnball.Content.Levels;

/// <summary>
/// Closes every gap narrower than the ball between a level's wall blocks or blades and anything else
/// solid. The ball is soft: pressed into such a gap it squeezes through (up to a tenth narrower than
/// itself) into a pocket no footballer can reach, and the match never ends. Each such gap is filled
/// with a low solid block, built and drawn like a wall, spanning the narrow part: the ball rebounds off
/// it as off any wall. Gaps as wide as the ball and narrower than a footballer stay open; the level
/// checker refuses those.
/// </summary>
public static class GapFillers
{
    /// <summary>How finely the outlines are walked when looking for the narrow part of a gap, in metres.</summary>
    public const float Step = 0.02f;

    /// <summary>A filler's height: over the ball's centre, under a blade's arms.</summary>
    public const float Height = 0.36f;

    /// <summary>The narrowest gap the ball passes, and so the widest that is filled: the ball's width.</summary>
    public static float Narrowest => 2f * PieceTuning.BallRadius;

    /// <summary>Whether a gap this wide is filled: narrower than the ball, by more than rounding.</summary>
    public static bool Filled(float gap) => gap < Narrowest - 0.001f;

    /// <summary>One filler seen from above: a rectangle centred on (X, Z), Length along its axis (cos a, -sin a), Width across it.</summary>
    public readonly record struct Filler(float X, float Z, float Length, float Width, float Angle);

    /// <summary>A solid shape of the pitch seen from above, as the builder makes it; Field is null for the pitch's own walls.</summary>
    public abstract class Outline
    {
        protected Outline(string? field) => Field = field;

        public string? Field { get; }

        /// <summary>The nearest point of the shape (its inside included) to p.</summary>
        public abstract Vector2 Closest(Vector2 p);

        /// <summary>Points along the edge, about <see cref="Step"/> apart.</summary>
        public abstract IEnumerable<Vector2> Edge();

        public bool Contains(Vector2 p) => Vector2.DistanceSquared(Closest(p), p) < 1e-10f;

        public float DistanceTo(Vector2 p) => Vector2.Distance(Closest(p), p);
    }

    /// <summary>A wall: a rectangle along its axis (cos a, -sin a), the wall's thickness across.</summary>
    public sealed class Rect : Outline
    {
        private readonly Vector2 _c;
        private readonly Vector2 _u;
        private readonly Vector2 _v;
        private readonly float _hu;
        private readonly float _hv;

        public Rect(string? field, WallData wall)
            : base(field)
        {
            ArgumentNullException.ThrowIfNull(wall);
            var rad = wall.angle * (MathF.PI / 180f);
            _c = new Vector2(wall.x, wall.z);
            _u = new Vector2(MathF.Cos(rad), -MathF.Sin(rad));
            _v = new Vector2(-_u.Y, _u.X);
            _hu = wall.length * 0.5f;
            _hv = PieceTuning.WallThickness * 0.5f;
        }

        public override Vector2 Closest(Vector2 p)
        {
            var d = p - _c;
            var lu = Math.Clamp(Vector2.Dot(d, _u), -_hu, _hu);
            var lv = Math.Clamp(Vector2.Dot(d, _v), -_hv, _hv);
            return _c + (lu * _u) + (lv * _v);
        }

        public override IEnumerable<Vector2> Edge()
        {
            var corners = new[]
            {
                _c - (_hu * _u) - (_hv * _v), _c + (_hu * _u) - (_hv * _v),
                _c + (_hu * _u) + (_hv * _v), _c - (_hu * _u) + (_hv * _v),
            };
            for (var k = 0; k < 4; k++)
            {
                var a = corners[k];
                var b = corners[(k + 1) % 4];
                var n = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(a, b) / Step));
                for (var i = 0; i < n; i++)
                {
                    yield return Vector2.Lerp(a, b, i / (float)n);
                }
            }
        }
    }

    /// <summary>A blade's round body.</summary>
    public sealed class Round : Outline
    {
        private readonly Vector2 _c;
        private readonly float _r;

        public Round(string field, float x, float z, float radius)
            : base(field)
        {
            _c = new Vector2(x, z);
            _r = radius;
        }

        public override Vector2 Closest(Vector2 p)
        {
            var d = p - _c;
            var l = d.Length();
            return l <= _r ? p : _c + (d * (_r / l));
        }

        public override IEnumerable<Vector2> Edge()
        {
            var n = Math.Max(8, (int)MathF.Ceiling(2f * MathF.PI * _r / Step));
            for (var i = 0; i < n; i++)
            {
                var a = 2f * MathF.PI * i / n;
                yield return _c + (_r * new Vector2(MathF.Cos(a), MathF.Sin(a)));
            }
        }
    }

    /// <summary>Every solid shape of a level as built: the pitch's walls, the level's blocks, the blades.</summary>
    public static List<Outline> Outlines(LevelData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var layout = LevelSceneBuilder.WallLayout(data);
        var own = layout.Count - data.walls.Count;
        var shapes = new List<Outline>(layout.Count + data.corners.Count);
        for (var i = 0; i < layout.Count; i++)
        {
            shapes.Add(new Rect(i < own ? null : $"walls[{i - own}]", layout[i]));
        }

        for (var i = 0; i < data.corners.Count; i++)
        {
            var at = LevelSceneBuilder.CornerSpot(data, i);
            shapes.Add(new Round($"corners[{i}]", at.x, at.z, PieceTuning.BladeLength));
        }

        return shapes;
    }

    /// <summary>The fillers a level gets: one for each gap narrower than the ball next to one of its blocks or blades.</summary>
    public static List<Filler> For(LevelData data)
    {
        var shapes = Outlines(data);
        var fillers = new List<Filler>();
        for (var j = 0; j < shapes.Count; j++)
        {
            for (var i = 0; i < j; i++)
            {
                if ((shapes[i].Field is not null || shapes[j].Field is not null) && Fill(shapes[i], shapes[j]) is { } f)
                {
                    fillers.Add(f);
                }
            }
        }

        return fillers;
    }

    /// <summary>
    /// The filler between two shapes, or none when they touch or stand at least a ball apart. It spans every
    /// shortest crossing of the gap narrower than the ball, walked from the edges of both.
    /// </summary>
    public static Filler? Fill(Outline a, Outline b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        var crossings = new List<(Vector2 From, Vector2 To)>();
        var touching = false;
        Cross(a, b, false, crossings, ref touching);
        Cross(b, a, true, crossings, ref touching);
        if (touching || crossings.Count == 0)
        {
            return null;
        }

        // The filler's axis runs across the gap, from a to b, on the mean of the crossings.
        var axis = Vector2.Zero;
        foreach (var (from, to) in crossings)
        {
            axis += Vector2.Normalize(to - from);
        }

        if (axis.LengthSquared() < 1e-8f)
        {
            return null;
        }

        axis = Vector2.Normalize(axis);
        var side = new Vector2(-axis.Y, axis.X);
        float u0 = float.MaxValue, u1 = float.MinValue, v0 = float.MaxValue, v1 = float.MinValue;
        foreach (var (from, to) in crossings)
        {
            foreach (var p in new[] { from, to })
            {
                var u = Vector2.Dot(p, axis);
                var v = Vector2.Dot(p, side);
                u0 = MathF.Min(u0, u);
                u1 = MathF.Max(u1, u);
                v0 = MathF.Min(v0, v);
                v1 = MathF.Max(v1, v);
            }
        }

        // A hair into both shapes and a step wider, so the filler closes against them with no seam.
        const float Overlap = 0.02f;
        u0 -= Overlap;
        u1 += Overlap;
        v0 -= Step * 0.5f;
        v1 += Step * 0.5f;
        var centre = (((u0 + u1) * 0.5f) * axis) + (((v0 + v1) * 0.5f) * side);
        var angle = MathF.Atan2(-axis.Y, axis.X) * (180f / MathF.PI);
        return new Filler(centre.X, centre.Y, u1 - u0, v1 - v0, angle);
    }

    /// <summary>From each point of <paramref name="from"/>'s edge, the shortest way out across the gap to <paramref name="to"/>.</summary>
    private static void Cross(Outline from, Outline to, bool reversed, List<(Vector2 From, Vector2 To)> crossings, ref bool touching)
    {
        foreach (var p in from.Edge())
        {
            var q = to.Closest(p);
            var d = Vector2.Distance(p, q);
            if (d < 0.001f)
            {
                touching = true;
                return;
            }

            if (!Filled(d))
            {
                continue;
            }

            // Only crossings that leave the shape they start from: one from its far side runs through it.
            var dir = (q - p) / d;
            if (from.Contains(p + (dir * 0.001f)))
            {
                continue;
            }

            crossings.Add(reversed ? (q, p) : (p, q));
        }
    }
}
