using System.Globalization;
using Turnball.Game.Bots;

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

    /// <summary>More blocks than this leave no room to play (and cost every bot's shot planning).</summary>
    public const int MaxWalls = 16;

    public const int MaxCorners = 8;

    /// <summary>Tutorial steps are numbered from 1; the tutorial makes one step per number up to the largest.</summary>
    public const int MaxTutorStep = 20;

    public const int MaxNameLength = 64;

    /// <summary>How far in front of a goal mouth no wall block may stand, so every goal can be scored.</summary>
    public const float GoalMouthClearance = 1.5f;

    public static List<LevelFormatException> Validate(LevelData level, string file)
    {
        ArgumentNullException.ThrowIfNull(level);
        var problems = new List<LevelFormatException>();
        void Fail(string field, string problem) => problems.Add(new LevelFormatException(file, field, problem));

        // Sizes first, so a file of a million walls is refused before anything walks it.
        if (level.walls?.Count > MaxWalls)
        {
            Fail("walls", $"has {level.walls.Count} blocks, more than {MaxWalls}");
            return problems;
        }

        if (level.corners?.Count > MaxCorners)
        {
            Fail("corners", $"has {level.corners.Count} blades, more than {MaxCorners}");
            return problems;
        }

        if (level.footballers?.Count > MaxSide || level.bots?.Count > MaxSide)
        {
            var field = level.footballers?.Count > MaxSide ? "footballers" : "bots";
            Fail(field, $"needs 1 to {MaxSide} entries, has {(field == "bots" ? level.bots!.Count : level.footballers!.Count)}");
            return problems;
        }

        // Every number next: one that is not finite (1e39 reads as infinity) would poison the physics.
        NonFinite(level, "", Fail);

        if (string.IsNullOrWhiteSpace(level.name))
        {
            Fail("name", "is missing");
        }
        else if (level.name.Length > MaxNameLength)
        {
            Fail("name", $"is {level.name.Length} characters long, more than {MaxNameLength}");
        }
        else
        {
            foreach (var ch in level.name)
            {
                if (!char.IsAsciiLetterOrDigit(ch) && ch != '_' && ch != '-')
                {
                    Fail("name", $"'{Printable(level.name)}' may hold only letters, digits, '_' and '-'");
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
        else if (level.numbTutor > MaxTutorStep)
        {
            Fail("numbTutor", $"{level.numbTutor} is above {MaxTutorStep}");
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

            var lengthOk = Range(w.length, 0.5f, MathF.Max(pitch.width, pitch.length), field + ".length", Fail);
            var angleOk = Range(w.angle, -360f, 360f, field + ".angle", Fail);
            if (!Inside(pitch, new LevelPoint { x = w.x, z = w.z }, 0f))
            {
                Fail(field, $"centre ({Num(w.x)}, {Num(w.z)}) is not inside the pitch");
            }
            else if (lengthOk && angleOk)
            {
                WallPlacement(pitch, level.goalWidth, w, field, Fail);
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

        if (level.botSkill is { } skill)
        {
            Range(skill, BotsAI.MinBotSkill, BotsAI.MaxBotSkill, "botSkill", Fail);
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

    /// <summary>
    /// A block must lie on the pitch end to end and keep clear of both goal mouths: one across a mouth
    /// makes that goal impossible to score, and a match that cannot end.
    /// </summary>
    private static void WallPlacement(PitchData pitch, float goalWidth, WallData w, string field, Action<string, string> fail)
    {
        // A block runs along its local x, turned by angle degrees about the vertical: (cos, -sin) on the pitch.
        var rad = w.angle * (MathF.PI / 180f);
        var dx = MathF.Cos(rad) * w.length * 0.5f;
        var dz = -MathF.Sin(rad) * w.length * 0.5f;
        var hw = pitch.width * 0.5f;
        var hl = pitch.length * 0.5f;
        if (MathF.Abs(w.x) + MathF.Abs(dx) > hw + 0.001f || MathF.Abs(w.z) + MathF.Abs(dz) > hl + 0.001f)
        {
            fail(field, "reaches outside the pitch");
            return;
        }

        // The mouth's keep-clear box, in front of each goal, widened by half the block's thickness.
        var half = PieceTuning.WallThickness * 0.5f;
        var mouthX = (goalWidth * 0.5f) + half;
        var steps = Math.Max(2, (int)MathF.Ceiling(w.length / 0.05f));
        for (var k = 0; k <= steps; k++)
        {
            var t = (2f * k / steps) - 1f;
            var px = w.x + (dx * t);
            var pz = MathF.Abs(w.z + (dz * t));
            if (MathF.Abs(px) <= mouthX && pz >= hl - GoalMouthClearance - half)
            {
                fail(field, $"stands in front of a goal mouth (within {Num(GoalMouthClearance)} of a goal line, across the mouth)");
                return;
            }
        }
    }

    /// <summary>Every float of the level, found by walking it, so a field added later is checked too.</summary>
    private static void NonFinite(object? node, string path, Action<string, string> fail)
    {
        switch (node)
        {
            case null or string:
                return;
            case float f:
                if (!float.IsFinite(f))
                {
                    fail(path, "is not a finite number (too large, or not a number at all)");
                }

                return;
            case double d:
                if (!double.IsFinite(d))
                {
                    fail(path, "is not a finite number (too large, or not a number at all)");
                }

                return;
            case System.Collections.IList list:
                for (var i = 0; i < list.Count; i++)
                {
                    NonFinite(list[i], $"{path}[{i}]", fail);
                }

                return;
        }

        var type = node.GetType();
        if (type.IsPrimitive || type.IsEnum)
        {
            return;
        }

        foreach (var property in LevelFields.InOrder(type))
        {
            if (property.Get is { } get)
            {
                NonFinite(get(node), path.Length == 0 ? property.Name : path + "." + property.Name, fail);
            }
        }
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

        // The diagonal wall runs from (w/2 - cut, l/2) to (w/2, l/2 - cut). A spot exactly the margin from it
        // must pass however the sums round: a hair of slack, far below anything a piece could feel.
        var over = (ax - ((pitch.width * 0.5f) - cut)) + (az - ((pitch.length * 0.5f) - cut));
        return over <= cut - (margin * MathF.Sqrt(2f)) + RoundingSlack;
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
        if (!float.IsFinite(value))
        {
            // Reported once, by the walk over every number.
            return false;
        }

        if (value < min || value > max)
        {
            fail(field, $"{Num(value)} is outside {Num(min)} to {Num(max)}");
            return false;
        }

        return true;
    }

    /// <summary>How far float rounding may put a spot past a limit it stands exactly on.</summary>
    private const float RoundingSlack = 1e-4f;

    /// <summary>A text as it may go into the log: control characters (a NUL, a line break) written as \uXXXX.</summary>
    public static string Printable(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (!text.Any(char.IsControl))
        {
            return text;
        }

        var b = new System.Text.StringBuilder(text.Length + 8);
        foreach (var ch in text)
        {
            if (char.IsControl(ch))
            {
                b.Append(CultureInfo.InvariantCulture, $"\\u{(int)ch:X4}");
            }
            else
            {
                b.Append(ch);
            }
        }

        return b.ToString();
    }

    private static string Num(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);
}
