using System.Globalization;

namespace Turnball.Content.Levels;

/// <summary>
/// Checks a level against what the pitch builder and the match can cope with. Every problem names the
/// file and the field, so a bad edit is found without opening the game.
/// </summary>
public static class LevelValidator
{
    public const float MinWidth = 6f;
    public const float MaxWidth = 20f;
    public const float MinLength = 10f;
    public const float MaxLength = 30f;
    public const int MaxSide = 3;

    /// <summary>Room a footballer or the ball needs from walls and from other pieces.</summary>
    public const float PieceClearance = 0.5f;

    public static List<LevelFormatException> Validate(LevelData level, string file)
    {
        ArgumentNullException.ThrowIfNull(level);
        var problems = new List<LevelFormatException>();
        void Fail(string field, string problem) => problems.Add(new LevelFormatException(file, field, problem));

        if (string.IsNullOrWhiteSpace(level.name))
        {
            Fail("name", "is missing");
        }
        else
        {
            foreach (var ch in level.name)
            {
                if (!char.IsAsciiLetterOrDigit(ch) && ch != '_' && ch != '-')
                {
                    Fail("name", $"'{level.name}' may hold only letters, digits, '_' and '-'");
                    break;
                }
            }
        }

        if (level.isTutor && level.numbTutor < 1)
        {
            Fail("numbTutor", "a tutorial level needs a tutorial number of 1 or more");
        }
        else if (level.numbTutor < 0)
        {
            Fail("numbTutor", $"{level.numbTutor} is below 0");
        }

        var pitch = level.pitch;
        if (pitch is null)
        {
            Fail("pitch", "is missing");
            return problems;
        }

        var pitchOk = Range(pitch.width, MinWidth, MaxWidth, "pitch.width", Fail)
            & Range(pitch.length, MinLength, MaxLength, "pitch.length", Fail);
        if (!pitchOk)
        {
            // Everything below is measured against the pitch.
            return problems;
        }

        var maxCut = MathF.Min(pitch.width, pitch.length) * 0.25f;
        Range(pitch.cornerCut, 0f, maxCut, "pitch.cornerCut", Fail);
        var goalMax = pitch.width - (2f * MathF.Max(pitch.cornerCut, 0f)) - 1f;
        Range(level.goalWidth, 1.5f, goalMax, "goalWidth", Fail);

        var pieces = new List<(string Field, LevelPoint Point)>();
        if (level.ball is null)
        {
            Fail("ball", "is missing");
        }
        else
        {
            pieces.Add(("ball", level.ball));
        }

        Side(level.footballers, "footballers", pieces, Fail);
        Side(level.bots, "bots", pieces, Fail);

        foreach (var (field, point) in pieces)
        {
            if (!Inside(pitch, point, PieceClearance))
            {
                Fail(field, $"({Num(point.x)}, {Num(point.z)}) is not inside the pitch with {Num(PieceClearance)} to spare");
            }
        }

        for (var i = 0; i < pieces.Count; i++)
        {
            for (var j = i + 1; j < pieces.Count; j++)
            {
                var dx = pieces[i].Point.x - pieces[j].Point.x;
                var dz = pieces[i].Point.z - pieces[j].Point.z;
                if ((dx * dx) + (dz * dz) < 4f * PieceClearance * PieceClearance)
                {
                    Fail(pieces[j].Field, $"overlaps {pieces[i].Field}");
                }
            }
        }

        var walls = level.walls ?? new List<WallData>();
        for (var i = 0; i < walls.Count; i++)
        {
            var w = walls[i];
            var field = $"walls[{i}]";
            if (w is null)
            {
                Fail(field, "is empty");
                continue;
            }

            Range(w.length, 0.5f, MathF.Max(pitch.width, pitch.length), field + ".length", Fail);
            if (!Inside(pitch, new LevelPoint { x = w.x, z = w.z }, 0f))
            {
                Fail(field, $"centre ({Num(w.x)}, {Num(w.z)}) is not inside the pitch");
            }
        }

        var corners = level.corners ?? new List<LevelPoint>();
        for (var i = 0; i < corners.Count; i++)
        {
            if (corners[i] is null || !Inside(pitch, corners[i], 0.2f))
            {
                Fail($"corners[{i}]", "is not inside the pitch");
            }
        }

        var gift = level.giftArea;
        if (gift is null)
        {
            Fail("giftArea", "is missing");
        }
        else
        {
            var widthOk = Range(gift.width, 0.5f, pitch.width, "giftArea.width", Fail);
            var lengthOk = Range(gift.length, 0.5f, pitch.length, "giftArea.length", Fail);
            if (widthOk && lengthOk
                && (MathF.Abs(gift.x) + (gift.width * 0.5f) > pitch.width * 0.5f
                    || MathF.Abs(gift.z) + (gift.length * 0.5f) > pitch.length * 0.5f))
            {
                Fail("giftArea", "reaches outside the pitch");
            }
        }

        return problems;
    }

    /// <summary>Whether a point lies on the pitch with the given room to the walls (cut corners included).</summary>
    public static bool Inside(PitchData pitch, LevelPoint p, float margin)
    {
        var hx = (pitch.width * 0.5f) - margin;
        var hz = (pitch.length * 0.5f) - margin;
        var ax = MathF.Abs(p.x);
        var az = MathF.Abs(p.z);
        if (!float.IsFinite(ax) || !float.IsFinite(az) || ax > hx || az > hz)
        {
            return false;
        }

        var cut = pitch.cornerCut;
        if (cut <= 0f)
        {
            return true;
        }

        // The diagonal wall runs from (w/2 - cut, l/2) to (w/2, l/2 - cut).
        var over = (ax - ((pitch.width * 0.5f) - cut)) + (az - ((pitch.length * 0.5f) - cut));
        return over <= cut - (margin * MathF.Sqrt(2f));
    }

    private static void Side(List<LevelPoint>? side, string field, List<(string, LevelPoint)> pieces, Action<string, string> fail)
    {
        if (side is null || side.Count is < 1 or > MaxSide)
        {
            fail(field, $"needs 1 to {MaxSide} entries, has {side?.Count ?? 0}");
            return;
        }

        for (var i = 0; i < side.Count; i++)
        {
            if (side[i] is null)
            {
                fail($"{field}[{i}]", "is empty");
            }
            else
            {
                pieces.Add(($"{field}[{i}]", side[i]));
            }
        }
    }

    private static bool Range(float value, float min, float max, string field, Action<string, string> fail)
    {
        if (!float.IsFinite(value) || value < min || value > max)
        {
            fail(field, $"{Num(value)} is outside {Num(min)} to {Num(max)}");
            return false;
        }

        return true;
    }

    private static string Num(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);
}
