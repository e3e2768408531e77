using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Turnball.Game.Autoplay;

namespace Turnball.SelfPlay;

/// <summary>
/// A self-play run split over machines by a batch scheduler: <c>--shard I/N</c> plays the I-th of N equal
/// slices of the run's matches (each seeded as in the whole run, by the run's seed and its place) and writes
/// its part as JSON; <c>--merge</c> folds the parts, in match order, into the summary the whole run prints.
/// </summary>
internal static class SelfPlayParts
{
    /// <summary>The matches of slice <paramref name="shard"/> (from 1) of <paramref name="count"/>: [first, end).</summary>
    public static (int First, int End) Slice(int matches, int shard, int count)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(count, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(shard, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(shard, count);
        return ((int)((long)matches * (shard - 1) / count), (int)((long)matches * shard / count));
    }

    /// <summary>Reads "I/N" (1 ≤ I ≤ N ≤ 100,000), or says why not.</summary>
    public static (int Shard, int Count)? Parse(string text, out string problem)
    {
        problem = "";
        var slash = text.IndexOf('/', StringComparison.Ordinal);
        if (slash > 0
            && int.TryParse(text.AsSpan(0, slash), NumberStyles.None, CultureInfo.InvariantCulture, out var shard)
            && int.TryParse(text.AsSpan(slash + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var count)
            && count is >= 1 and <= 100_000 && shard >= 1 && shard <= count)
        {
            return (shard, count);
        }

        problem = $"--shard wants I/N with 1 <= I <= N <= 100000, such as 2/8 (got \"{text}\").";
        return null;
    }

    /// <summary>The part a shard writes: who it is, what the run was, its errors outside matches, and its records.</summary>
    public static void WritePart(TextWriter output, RunRequest request, int matches, int startLevel, int setupErrors, int workerFailures, int jobs, double wallSeconds, IEnumerable<MatchRecord> records)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(request);
        var (shard, count) = request.Shard ?? (1, 1);
        var part = new JsonObject
        {
            ["part"] = $"{shard}/{count}",
            ["seed"] = request.Game.Seed,
            ["player"] = SelfPlaySummary.ProfileName(request.Player),
            ["level"] = request.Game.Level,
            ["runMatches"] = matches,
            ["startLevel"] = startLevel,
            ["setupErrors"] = setupErrors,
            ["workerFailures"] = workerFailures,
            ["jobs"] = jobs,
            ["wallClockSeconds"] = Math.Round(wallSeconds, 3),
        };
        var list = new JsonArray();
        foreach (var record in records)
        {
            list.Add(JsonSerializer.SerializeToNode(record, SelfPlayJson.Default.MatchRecord));
        }

        part["records"] = list;
        output.WriteLine(part.ToJsonString());
    }

    /// <summary>
    /// Folds the parts in <paramref name="paths"/> into the whole run's summary, written as the run writes it
    /// (text, or JSON with <paramref name="json"/>). The parts must come from one run (same seed, player,
    /// level and match count) and hold every slice once; else a message and exit code 2.
    /// </summary>
    public static int Merge(IReadOnlyList<string> paths, bool json, bool perLevel, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(paths);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        var parts = new List<Part>();
        foreach (var path in paths)
        {
            if (Read(path, out var problem) is not { } part)
            {
                error.WriteLine($"turnball: --merge: {path}: {problem}");
                return 2;
            }

            parts.Add(part);
        }

        if (Check(parts) is { } wrong)
        {
            error.WriteLine($"turnball: --merge: {wrong}");
            return 2;
        }

        var first = parts[0];
        var records = new MatchRecord?[first.RunMatches];
        var setupErrors = 0;
        var failures = 0;
        var jobs = 0;
        var wall = 0.0;
        foreach (var part in parts)
        {
            foreach (var record in part.Records)
            {
                records[record.Index] = record;
            }

            // Every part read the same files: their problems count once, as in one run.
            setupErrors = Math.Max(setupErrors, part.SetupErrors);
            failures += part.WorkerFailures;
            jobs += part.Jobs;

            // Side by side, the run takes as long as its slowest part.
            wall = Math.Max(wall, part.WallSeconds);
        }

        var summary = new SelfPlaySummary();
        summary.AddErrors(setupErrors + failures);
        foreach (var record in records)
        {
            if (record is not null)
            {
                summary.Add(record);
            }
        }

        var player = first.Player == "newcomer" ? PlayerProfile.Newcomer : PlayerProfile.Planner;
        if (json)
        {
            summary.WriteJson(output, first.Seed, player, jobs, wall);
        }
        else
        {
            summary.WriteText(output, first.Seed, player, perLevel, wall);
        }

        output.Flush();
        return summary.Errors == 0 && summary.Problems == 0 && summary.Matches >= first.RunMatches ? 0 : 1;
    }

    private sealed record Part(string Path, int Shard, int Count, int? Seed, string Player, int? Level, int RunMatches, int StartLevel, int SetupErrors, int WorkerFailures, int Jobs, double WallSeconds, List<MatchRecord> Records);

    private static Part? Read(string path, out string problem)
    {
        problem = "";
        string text;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                problem = "no such file";
                return null;
            }

            if (info.Length > 256L * 1024 * 1024)
            {
                problem = "too big to be a part (over 256 MB)";
                return null;
            }

            text = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = $"cannot be read ({ex.Message})";
            return null;
        }

        try
        {
            if (JsonNode.Parse(text) is not JsonObject o || o["part"] is null || o["records"] is not JsonArray list)
            {
                problem = "not a part written by --shard ... --json";
                return null;
            }

            if (Parse((string?)o["part"] ?? "", out _) is not { } slice)
            {
                problem = $"its \"part\" is not I/N (\"{o["part"]}\")";
                return null;
            }

            var records = new List<MatchRecord>();
            foreach (var node in list)
            {
                if (node?.Deserialize(SelfPlayJson.Default.MatchRecord) is not { } record)
                {
                    problem = "a record in it is empty";
                    return null;
                }

                records.Add(record);
            }

            return new Part(
                path, slice.Shard, slice.Count, (int?)o["seed"], (string?)o["player"] ?? "planner", (int?)o["level"],
                (int?)o["runMatches"] ?? -1, (int?)o["startLevel"] ?? 1, (int?)o["setupErrors"] ?? 0, (int?)o["workerFailures"] ?? 0, (int?)o["jobs"] ?? 1,
                (double?)o["wallClockSeconds"] ?? 0, records);
        }
        catch (Exception ex) when (ex is JsonException or FormatException or InvalidOperationException)
        {
            problem = $"not a part written by --shard ... --json ({ex.Message})";
            return null;
        }
    }

    /// <summary>What makes the parts not one whole run, or null.</summary>
    private static string? Check(List<Part> parts)
    {
        if (parts.Count == 0)
        {
            return "no parts given.";
        }

        var first = parts[0];
        if (first.Seed is null)
        {
            return $"{first.Path} was played without --seed: its matches cannot be matched with the other parts'.";
        }

        if (first.RunMatches < 1)
        {
            return $"{first.Path} does not say how many matches its run had.";
        }

        var seen = new Part?[first.Count + 1];
        var matches = new HashSet<int>();
        foreach (var part in parts)
        {
            if (part.Seed != first.Seed || part.Player != first.Player || part.Level != first.Level || part.RunMatches != first.RunMatches || part.Count != first.Count
                || part.StartLevel != first.StartLevel)
            {
                return $"{part.Path} is from another run than {first.Path} (seed, player, level, matches, level started from or number of parts differ).";
            }

            if (seen[part.Shard] is { } twice)
            {
                return $"part {part.Shard}/{part.Count} is given twice ({twice.Path} and {part.Path}).";
            }

            seen[part.Shard] = part;
            var (from, end) = Slice(part.RunMatches, part.Shard, part.Count);
            foreach (var record in part.Records)
            {
                if (record.Index < from || record.Index >= end)
                {
                    return $"{part.Path} holds match {record.Index + 1}, which is not in part {part.Shard}/{part.Count}.";
                }

                if (!matches.Add(record.Index))
                {
                    return $"{part.Path} holds match {record.Index + 1} twice.";
                }
            }
        }

        for (var i = 1; i <= first.Count; i++)
        {
            if (seen[i] is null)
            {
                return $"part {i}/{first.Count} is missing.";
            }
        }

        return null;
    }
}
