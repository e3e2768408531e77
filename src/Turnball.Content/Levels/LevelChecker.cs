using System.Globalization;
using Turnball.Engine.Storage;

namespace Turnball.Content.Levels;

/// <summary>
/// Checks level files for what the format allows but play cannot live with: pieces standing in each
/// other, in a wall or a blade, or outside the walls; pieces walled off from the ball; a goal that no
/// straight or one-bounce shot can reach; and gaps between walls that the ball gets into and no
/// footballer fits, where a ball can sit out of everyone's reach. Everything is measured with the sizes
/// the pitch is built with, on the walls as the builder lays them out.
/// </summary>
public static class LevelChecker
{
    /// <summary>Side of the grid cells the reachable part of the pitch is worked out on.</summary>
    public const float Cell = 0.05f;

    private const float Eps = 0.001f;

    public static float BallRadius => PieceTuning.BallRadius;

    public static float FootballerRadius => PieceTuning.FootballerRadius;

    /// <summary>A corner's solid round body, which the blade spins over.</summary>
    public static float CornerRadius => PieceTuning.BladeLength;

    /// <summary>
    /// Checks files and folders (each folder's *.json files, in name order): the format first, then
    /// play. A name used twice, or one a built-in level has, is reported as the game would skip it.
    /// </summary>
    public static LevelCheckReport CheckPaths(IEnumerable<string> paths)
    {
        ArgumentNullException.ThrowIfNull(paths);
        var report = new LevelCheckReport();
        var builtIn = BuiltInNames();
        var seen = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var path in paths)
        {
            foreach (var (file, shown) in Expand(path, report))
            {
                report.Checked++;
                var problems = new List<LevelFormatException>();
                var level = Check(file, shown, problems, out var bytes);
                if (level is not null)
                {
                    var full = Path.GetFullPath(file);

                    // A shipped level, here or in the sources, is the same file byte for byte.
                    if (builtIn.TryGetValue(level.name, out var shipped) && !shipped.AsSpan().SequenceEqual(bytes))
                    {
                        problems.Add(new LevelFormatException(shown, "name", $"'{level.name}' is the name of a built-in level; give this one its own", level.LineOf("name")));
                    }
                    else if (seen.TryGetValue(level.name, out var first) && !string.Equals(first, full, StringComparison.Ordinal))
                    {
                        problems.Add(new LevelFormatException(shown, "name", $"'{level.name}' is already used by {Path.GetFileName(first)}; the game plays only the first", level.LineOf("name")));
                    }
                    else
                    {
                        seen[level.name] = full;
                    }
                }

                // In the file's order, as an editor lists them; a problem found twice (a blade's gap to the end
                // wall on both sides of the goal mouth, which are two blocks) is one problem.
                report.Problems.AddRange(problems.OrderBy(p => p.Line ?? long.MaxValue).DistinctBy(Format));
            }
        }

        return report;
    }

    /// <summary>Checks one file; the level when its format is sound (its play problems, if any, are in <paramref name="problems"/>).</summary>
    public static LevelData? Check(string path, string shown, List<LevelFormatException> problems) => Check(path, shown, problems, out _);

    private static LevelData? Check(string path, string shown, List<LevelFormatException> problems, out byte[]? bytes)
    {
        ArgumentNullException.ThrowIfNull(problems);
        bytes = LevelLoader.ReadBytes(path, shown, problems);
        var level = bytes is null ? null : LevelLoader.Read(bytes, shown, problems);
        if (level is not null)
        {
            problems.AddRange(CheckPlay(level));
        }

        return level;
    }

    /// <summary>"file:line: field: problem", the way compilers and editors read it.</summary>
    public static string Format(LevelFormatException problem)
    {
        ArgumentNullException.ThrowIfNull(problem);
        var at = problem.Line is { } line ? $"{problem.File}:{line.ToString(CultureInfo.InvariantCulture)}" : problem.File;
        return problem.Field is "(root)" or "(file)" ? $"{at}: {problem.Problem}" : $"{at}: {problem.Field}: {problem.Problem}";
    }

    /// <summary>The play problems of a level that has passed <see cref="LevelValidator"/>.</summary>
    public static List<LevelFormatException> CheckPlay(LevelData level)
    {
        ArgumentNullException.ThrowIfNull(level);
        var problems = new List<LevelFormatException>();
        void Fail(string field, string problem) => problems.Add(new LevelFormatException(level.SourceFile, field, problem, level.LineOf(field)));

        var pitch = new Pitch(level);
        var pieces = Pieces(level);
        var overlaps = problems.Count;
        CheckPieces(pitch, pieces, Fail);
        var piecesClear = problems.Count == overlaps;
        CheckGaps(pitch, Fail);
        if (piecesClear)
        {
            CheckReach(level, pitch, pieces, Fail);
        }

        return problems;
    }

    private static void CheckPieces(Pitch pitch, List<Piece> pieces, Action<string, string> fail)
    {
        for (var i = 0; i < pieces.Count; i++)
        {
            var p = pieces[i];
            if (!pitch.Inside(p.X, p.Z, 0f))
            {
                fail(p.Field, $"({Num(p.X)}, {Num(p.Z)}) is outside the walls");
                continue;
            }

            foreach (var box in pitch.Boxes)
            {
                if (box.DistanceTo(p.X, p.Z) < p.Radius - Eps)
                {
                    fail(p.Field, $"overlaps {box.Label}: it is {Num(p.Radius * 2f)} across and stands {Num(box.DistanceTo(p.X, p.Z))} from it");
                }
            }

            foreach (var disc in pitch.Discs)
            {
                var d = Length(p.X - disc.X, p.Z - disc.Z) - disc.Radius;
                if (d < p.Radius - Eps)
                {
                    fail(p.Field, $"overlaps {disc.Label}, whose blade turns {Num(disc.Radius)} around it");
                }
            }

            for (var j = 0; j < i; j++)
            {
                var q = pieces[j];
                if (Length(p.X - q.X, p.Z - q.Z) < p.Radius + q.Radius - Eps)
                {
                    fail(p.Field, $"overlaps {q.Field}");
                }
            }
        }
    }

    /// <summary>A gap as wide as the ball and narrower than a footballer between a wall or blade and anything else.</summary>
    private static void CheckGaps(Pitch pitch, Action<string, string> fail)
    {
        var ball = 2f * BallRadius;
        var footballer = 2f * FootballerRadius;
        var shapes = new List<Shape>(pitch.Boxes.Count + pitch.Discs.Count);
        shapes.AddRange(pitch.Boxes);
        shapes.AddRange(pitch.Discs);
        for (var j = 0; j < shapes.Count; j++)
        {
            for (var i = 0; i < j; i++)
            {
                var (a, b) = (shapes[i], shapes[j]);
                if (a.Field is null && b.Field is null)
                {
                    // The pitch's own walls meet each other; only a level's blocks and blades make gaps.
                    continue;
                }

                var gap = Distance(a, b);
                // Narrower than the ball, the builder closes it; as wide as the ball, the ball gets in.
                if (gap > Eps && !GapFillers.Filled(gap) && gap < footballer - Eps)
                {
                    var (own, other) = b.Field is not null ? (b, a) : (a, b);
                    fail(own.Field!, $"leaves a gap of {Num(gap)} to {other.Label}: the ball ({Num(ball)} across) gets in and no footballer ({Num(footballer)} across) fits");
                }
            }
        }
    }

    /// <summary>
    /// Every piece must be able to get to the ball, and the ball into both goals. Any shot, straight or off
    /// the walls, runs through the room the ball has; so a goal is out of reach exactly when its mouth lies
    /// outside the part of the pitch the ball can get to from its spot, and else a straight shot from in
    /// front of the mouth (kept clear of blocks by the format) reaches it.
    /// </summary>
    private static void CheckReach(LevelData level, Pitch pitch, List<Piece> pieces, Action<string, string> fail)
    {
        var grid = new Grid(pitch, BallRadius);
        var ball = pieces[0];
        if (!grid.Flood(ball.X, ball.Z))
        {
            return;
        }

        for (var i = 1; i < pieces.Count; i++)
        {
            if (!grid.Reached(pieces[i].X, pieces[i].Z))
            {
                fail(pieces[i].Field, "is walled off from the ball: it can never reach it");
            }
        }

        var blame = level.walls.Count > 0 || level.corners.Count == 0 ? "walls" : "corners";
        foreach (var end in new[] { -1f, 1f })
        {
            if (!MouthReached(grid, level.goalWidth, end * (pitch.HalfLength - BallRadius)))
            {
                fail(blame, $"no straight or one-bounce shot can reach {(end < 0f ? "your goal" : "the bots' goal")}: the ball can never get to its mouth");
            }
        }
    }

    /// <summary>Whether the ball can get to the goal line anywhere between the posts (its centre a radius in front of the line).</summary>
    private static bool MouthReached(Grid grid, float goalWidth, float z)
    {
        var half = MathF.Max(0f, (goalWidth * 0.5f) - BallRadius);
        for (var x = -half; x <= half + Eps; x += Cell)
        {
            if (grid.Reached(x, z))
            {
                return true;
            }
        }

        return false;
    }

    private static List<Piece> Pieces(LevelData level)
    {
        var pieces = new List<Piece> { new("ball", level.ball.x, level.ball.z, BallRadius) };
        for (var i = 0; i < level.footballers.Count; i++)
        {
            pieces.Add(new Piece($"footballers[{i}]", level.footballers[i].x, level.footballers[i].z, FootballerRadius));
        }

        for (var i = 0; i < level.bots.Count; i++)
        {
            pieces.Add(new Piece($"bots[{i}]", level.bots[i].x, level.bots[i].z, FootballerRadius));
        }

        return pieces;
    }

    private static IEnumerable<(string File, string Shown)> Expand(string path, LevelCheckReport report)
    {
        var target = SafeFiles.TargetKindOf(path);
        if (target == FileKind.Directory)
        {
            var files = Directory.GetFiles(path, "*.json");
            Array.Sort(files, StringComparer.Ordinal);
            if (files.Length == 0)
            {
                report.Problems.Add(new LevelFormatException(path, "(file)", "holds no level files (*.json)"));
            }

            foreach (var f in files)
            {
                yield return (f, Path.Combine(path, Path.GetFileName(f)));
            }
        }
        else if (target != FileKind.Missing)
        {
            // A pipe or device is refused by the read itself, with its reason.
            yield return (path, path);
        }
        else if (SafeFiles.KindOf(path) == FileKind.Link)
        {
            report.Problems.Add(new LevelFormatException(path, "(file)", "is a link to nothing or a loop of links"));
        }
        else
        {
            report.Problems.Add(new LevelFormatException(path, "(file)", "there is no file or folder here"));
        }
    }

    /// <summary>The shipped levels by name, with their files' bytes: a level of the player's with one of their names is skipped.</summary>
    private static Dictionary<string, byte[]> BuiltInNames()
    {
        var names = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        if (!Directory.Exists(LevelLoader.DefaultFolder))
        {
            return names;
        }

        foreach (var file in Directory.GetFiles(LevelLoader.DefaultFolder, "*.json"))
        {
            var problems = new List<LevelFormatException>();
            var bytes = LevelLoader.ReadBytes(file, file, problems);
            if (bytes is not null && LevelLoader.Read(bytes, file, problems) is { } level)
            {
                names.TryAdd(level.name, bytes);
            }
        }

        return names;
    }

    private static float Distance(Shape a, Shape b) => (a, b) switch
    {
        (Box p, Box q) => p.DistanceTo(q),
        (Box p, Disc q) => MathF.Max(0f, p.DistanceTo(q.X, q.Z) - q.Radius),
        (Disc p, Box q) => MathF.Max(0f, q.DistanceTo(p.X, p.Z) - p.Radius),
        (Disc p, Disc q) => MathF.Max(0f, Length(p.X - q.X, p.Z - q.Z) - p.Radius - q.Radius),
        _ => float.MaxValue,
    };

    private static float Length(float x, float z) => MathF.Sqrt((x * x) + (z * z));

    private static string Num(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);

    private readonly record struct Piece(string Field, float X, float Z, float Radius);

    /// <summary>A wall or a blade; <see cref="Field"/> is null for the pitch's own walls.</summary>
    private abstract class Shape
    {
        protected Shape(string? field, string label)
        {
            Field = field;
            Label = label;
        }

        public string? Field { get; }

        public string Label { get; }
    }

    private sealed class Disc : Shape
    {
        public Disc(string field, float x, float z, float radius)
            : base(field, field)
        {
            X = x;
            Z = z;
            Radius = radius;
        }

        public float X { get; }

        public float Z { get; }

        public float Radius { get; }
    }

    /// <summary>A wall block seen from above: a rectangle along its axis (cos a, -sin a), as the builder turns it.</summary>
    private sealed class Box : Shape
    {
        private readonly float _cx;
        private readonly float _cz;
        private readonly float _ux;
        private readonly float _uz;
        private readonly float _hx;
        private readonly float _hz;

        public Box(string? field, string label, WallData wall)
            : base(field, label)
        {
            var rad = wall.angle * (MathF.PI / 180f);
            _cx = wall.x;
            _cz = wall.z;
            _ux = MathF.Cos(rad);
            _uz = -MathF.Sin(rad);
            _hx = wall.length * 0.5f;
            _hz = PieceTuning.WallThickness * 0.5f;
        }

        public float DistanceTo(float x, float z)
        {
            var (lx, lz) = Local(x, z);
            var qx = MathF.Max(MathF.Abs(lx) - _hx, 0f);
            var qz = MathF.Max(MathF.Abs(lz) - _hz, 0f);
            return Length(qx, qz);
        }

        /// <summary>Between two rectangles: 0 when they touch, else the nearest corner of one to the other.</summary>
        public float DistanceTo(Box other)
        {
            for (var e = 0; e < 4; e++)
            {
                var (a, b) = Edge(e);
                if (other.Crosses(a.X, a.Z, b.X, b.Z))
                {
                    return 0f;
                }
            }

            if (other.DistanceTo(_cx, _cz) == 0f || DistanceTo(other._cx, other._cz) == 0f)
            {
                return 0f;
            }

            var best = float.MaxValue;
            for (var k = 0; k < 4; k++)
            {
                var c = Corner(k);
                best = MathF.Min(best, other.DistanceTo(c.X, c.Z));
                var o = other.Corner(k);
                best = MathF.Min(best, DistanceTo(o.X, o.Z));
            }

            return best;
        }

        private (float X, float Z) Corner(int k)
        {
            var sx = k is 0 or 3 ? -1f : 1f;
            var sz = k < 2 ? -1f : 1f;
            var (vx, vz) = (-_uz, _ux);
            return (_cx + (sx * _hx * _ux) + (sz * _hz * vx), _cz + (sx * _hx * _uz) + (sz * _hz * vz));
        }

        private ((float X, float Z) A, (float X, float Z) B) Edge(int e) => (Corner(e), Corner((e + 1) % 4));

        private (float X, float Z) Local(float x, float z)
        {
            var (dx, dz) = (x - _cx, z - _cz);
            return ((dx * _ux) + (dz * _uz), (dx * -_uz) + (dz * _ux));
        }

        /// <summary>Whether segment a-b passes through the rectangle (clipped against its sides in its own frame).</summary>
        private bool Crosses(float ax, float az, float bx, float bz)
        {
            var (p0x, p0z) = Local(ax, az);
            var (p1x, p1z) = Local(bx, bz);
            var (dx, dz) = (p1x - p0x, p1z - p0z);
            var t0 = 0f;
            var t1 = 1f;
            return Clip(-dx, p0x + _hx, ref t0, ref t1) && Clip(dx, _hx - p0x, ref t0, ref t1)
                && Clip(-dz, p0z + _hz, ref t0, ref t1) && Clip(dz, _hz - p0z, ref t0, ref t1);
        }

        private static bool Clip(float p, float q, ref float t0, ref float t1)
        {
            if (MathF.Abs(p) < 1e-9f)
            {
                return q >= 0f;
            }

            var t = q / p;
            if (p < 0f)
            {
                if (t > t1)
                {
                    return false;
                }

                t0 = MathF.Max(t0, t);
            }
            else
            {
                if (t < t0)
                {
                    return false;
                }

                t1 = MathF.Min(t1, t);
            }

            return true;
        }
    }

    /// <summary>The pitch as the checks see it: its outline, every wall as built, and the corners' round bodies.</summary>
    private sealed class Pitch
    {
        private readonly PitchData _data;

        public Pitch(LevelData level)
        {
            _data = level.pitch;
            HalfLength = level.pitch.length * 0.5f;
            var layout = LevelSceneBuilder.WallLayout(level);
            var own = layout.Count - level.walls.Count;
            for (var i = 0; i < layout.Count; i++)
            {
                var w = layout[i];
                Boxes.Add(i < own ? new Box(null, OwnWall(w), w) : new Box($"walls[{i - own}]", $"walls[{i - own}]", w));
            }

            for (var i = 0; i < level.corners.Count; i++)
            {
                var at = LevelSceneBuilder.CornerSpot(level, i);
                Discs.Add(new Disc($"corners[{i}]", at.x, at.z, CornerRadius));
            }

            foreach (var box in Boxes)
            {
                if (box.Field is not null)
                {
                    Blocks.Add(box);
                }
            }
        }

        public float HalfLength { get; }

        public List<Box> Boxes { get; } = new();

        /// <summary>The level's own blocks (the pitch's walls are its outline).</summary>
        public List<Box> Blocks { get; } = new();

        public List<Disc> Discs { get; } = new();

        public float Width => _data.width;

        public float Length => _data.length;

        public bool Inside(float x, float z, float margin) => LevelValidator.Inside(_data, new LevelPoint { x = x, z = z }, margin);

        /// <summary>Whether a piece's centre may be at (x, z): inside the outline by its radius and clear of every block and blade.</summary>
        public bool Fits(float x, float z, float r)
        {
            if (!Inside(x, z, r))
            {
                return false;
            }

            foreach (var box in Blocks)
            {
                if (box.DistanceTo(x, z) < r)
                {
                    return false;
                }
            }

            foreach (var disc in Discs)
            {
                if (LevelChecker.Length(x - disc.X, z - disc.Z) < disc.Radius + r)
                {
                    return false;
                }
            }

            return true;
        }

        private static string OwnWall(WallData w)
        {
            if (MathF.Abs(w.angle - 90f) < 0.01f)
            {
                return w.x < 0f ? "the left side wall" : "the right side wall";
            }

            if (MathF.Abs(w.angle) < 0.01f)
            {
                return w.z < 0f ? "the end wall by your goal" : "the end wall by the bots' goal";
            }

            return "a cut corner's wall";
        }
    }

    /// <summary>Where the ball's centre fits, on a grid over the pitch, and which of it the ball can get to from its spot.</summary>
    private sealed class Grid
    {
        private readonly int _nx;
        private readonly int _nz;
        private readonly float _x0;
        private readonly float _z0;
        private readonly bool[] _fits;
        private readonly bool[] _reached;

        public Grid(Pitch pitch, float radius)
        {
            _nx = Math.Max(1, (int)MathF.Ceiling(pitch.Width / Cell));
            _nz = Math.Max(1, (int)MathF.Ceiling(pitch.Length / Cell));
            _x0 = -pitch.Width * 0.5f;
            _z0 = -pitch.Length * 0.5f;
            _fits = new bool[_nx * _nz];
            _reached = new bool[_nx * _nz];
            for (var j = 0; j < _nz; j++)
            {
                for (var i = 0; i < _nx; i++)
                {
                    var (x, z) = Centre(i, j);
                    _fits[(j * _nx) + i] = pitch.Fits(x, z, radius);
                }
            }
        }

        /// <summary>Marks every cell the ball can roll to from (x, z); false when it has no room there at all.</summary>
        public bool Flood(float x, float z)
        {
            if (Nearest(x, z) is not { } start)
            {
                return false;
            }

            var queue = new Queue<int>();
            _reached[start] = true;
            queue.Enqueue(start);
            while (queue.Count > 0)
            {
                var c = queue.Dequeue();
                var (i, j) = (c % _nx, c / _nx);
                Visit(i - 1, j, queue);
                Visit(i + 1, j, queue);
                Visit(i, j - 1, queue);
                Visit(i, j + 1, queue);
            }

            return true;
        }

        public bool Reached(float x, float z) => Nearest(x, z) is { } c && _reached[c];

        private void Visit(int i, int j, Queue<int> queue)
        {
            if (i < 0 || j < 0 || i >= _nx || j >= _nz)
            {
                return;
            }

            var c = (j * _nx) + i;
            if (_fits[c] && !_reached[c])
            {
                _reached[c] = true;
                queue.Enqueue(c);
            }
        }

        /// <summary>The cell under (x, z), or the nearest one around it where the ball fits (a spot a hair from a wall).</summary>
        private int? Nearest(float x, float z)
        {
            var ci = (int)MathF.Floor((x - _x0) / Cell);
            var cj = (int)MathF.Floor((z - _z0) / Cell);
            int? best = null;
            var bestD = float.MaxValue;
            for (var j = cj - 2; j <= cj + 2; j++)
            {
                for (var i = ci - 2; i <= ci + 2; i++)
                {
                    if (i < 0 || j < 0 || i >= _nx || j >= _nz || !_fits[(j * _nx) + i])
                    {
                        continue;
                    }

                    var (px, pz) = Centre(i, j);
                    var d = LevelChecker.Length(px - x, pz - z);
                    if (d < bestD)
                    {
                        (best, bestD) = ((j * _nx) + i, d);
                    }
                }
            }

            return best;
        }

        private (float X, float Z) Centre(int i, int j) => (_x0 + ((i + 0.5f) * Cell), _z0 + ((j + 0.5f) * Cell));
    }
}
