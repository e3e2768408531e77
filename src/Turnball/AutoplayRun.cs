using System.Diagnostics;
using System.Security.Cryptography;
using Turnball.Content;
using Turnball.Engine.Hosting;
using Turnball.Engine.Logging;
using Turnball.Engine.Storage;
using Turnball.Game.Collectables;
using Turnball.Game.Core;
using Turnball.Game.Services;
using Turnball.SelfPlay;

namespace Turnball;

/// <summary>
/// Whole matches played by the game itself without a window, as fast as the machine allows, then a
/// summary. Each match is played in a world of its own from the run's seed and its place in the run, so
/// everything above the wall-clock lines depends only on the seed, the match count and the files.
/// </summary>
internal static class AutoplayRun
{
    /// <param name="errorsBefore">The error count before the game was built, so a level skipped at start-up counts too.</param>
    public static int Run(RunRequest request, TextWriter output, int errorsBefore)
    {
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(output);
        var clock = Stopwatch.StartNew();
        var writesFailedBefore = WriteFailures.Count;
        var runSeed = request.Game.Seed ?? RandomNumberGenerator.GetInt32(int.MaxValue);
        var (plan, store, levelNames) = Prepare(request, runSeed);
        var setupErrors = Log.ErrorCount - errorsBefore;
        var setupWritesFailed = WriteFailures.Count - writesFailedBefore;

        // A shard plays its slice of the run; the matches keep their places, so their seeds and levels.
        var (first, end) = request.Shard is var (shard, count) ? SelfPlayParts.Slice(plan.Matches, shard, count) : (0, plan.Matches);
        var jobs = Math.Clamp(request.Jobs, 1, Math.Max(1, end - first));
        var relayedWarnings = new HashSet<string>(StringComparer.Ordinal);
        var progress = ProgressLine.ForConsole(end - first);
        MatchRecord?[] records;
        var failures = 0;
        if (jobs == 1)
        {
            records = new MatchRecord?[plan.Matches];
            for (var i = first; i < end; i++)
            {
                records[i] = SelfPlayMatch.Play(request, runSeed, i, plan.LevelFor(i));
                progress.Done(i - first + 1);
            }
        }
        else
        {
            // The workers' entries are logged here as they come (each match's record counts its own errors);
            // only those that reach the console move the progress line.
            records = SelfPlayWorkers.Play(request, plan, first, end, jobs, progress.Done, Relay, progress.Say, out failures);
        }

        progress.Clear();
        if (request.Shard is not null)
        {
            // A part, not a player's session: nothing is stored; --merge prints the whole run's summary.
            clock.Stop();
            var part = new List<MatchRecord>();
            foreach (var record in records)
            {
                if (record is not null)
                {
                    part.Add(record);
                }
            }

            SelfPlayParts.WritePart(output, request, plan.Matches, plan.Matches > 0 ? plan.LevelFor(0) : 1, setupErrors, failures, jobs, clock.Elapsed.TotalSeconds, part);
            output.Flush();
            return setupErrors + failures == 0 && part.Count == end - first && part.TrueForAll(r => r.Errors == 0 && r.Problems == 0 && (r.Finished || request.Frames is not null)) ? 0 : 1;
        }

        var runErrors = setupErrors + failures;

        var summary = new SelfPlaySummary();
        summary.AddErrors(runErrors);
        foreach (var record in records)
        {
            if (record is not null)
            {
                summary.Add(record);
            }
            else
            {
                summary.Lost(1);
            }
        }

        var keepWritesFailed = WriteFailures.Count;
        Keep(store, plan, records, levelNames);
        if (!store.Flush())
        {
            // What the run earned lives only in this process: say so, and fail the run.
            summary.ResultsNotStored(store.NotSavingReason ?? "the preference file cannot be written");
        }

        summary.AddWritesFailed(setupWritesFailed + WriteFailures.Count - keepWritesFailed);
        clock.Stop();
        if (request.Json)
        {
            summary.WriteJson(output, request.Game.Seed, request.Player, jobs, clock.Elapsed.TotalSeconds);
        }
        else
        {
            summary.WriteText(output, request.Game.Seed, request.Player, request.PerLevel, clock.Elapsed.TotalSeconds);
        }

        output.Flush();
        var finished = summary.Matches >= plan.Matches;
        return summary.Errors == 0 && summary.Problems == 0 && summary.NotStored is null && (finished || request.Frames is not null) ? 0 : 1;

        void Relay(LogLevel level, string message)
        {
            // Each worker tells what a file has to say once; the run tells it once, not once a worker.
            if (level == LogLevel.Warning)
            {
                lock (relayedWarnings)
                {
                    if (!relayedWarnings.Add(message))
                    {
                        return;
                    }
                }
            }

            if (Log.ConsoleEnabled && level >= Log.ConsoleLevel)
            {
                progress.Above(() => Log.Write(level, message));
            }
            else
            {
                Log.Write(level, message);
            }
        }
    }

    /// <summary>
    /// The run's one look at the player's data and the game's files, in a full build of the scene as a
    /// player's start would make it (whatever they hold wrong is reported here, once): the data folder, the
    /// level each match plays, and the names of the levels by list entry.
    /// </summary>
    private static (SelfPlayPlan Plan, PreferenceStore Store, List<(string Name, bool IsTutorial)> Levels) Prepare(RunRequest request, int runSeed)
    {
        using var host = new HeadlessHost();
        host.World.Screen.Resize(540, 960);
        GameRunner.OpenData(request.Game);

        // The matches play on stores of their own; what they earn comes back here at the end.
        var store = Prefs.Store;
        GameScene.Build(host.World, request.Game);
        SelfPlayMatch.LoadEveryAsset();
        var levels = new List<(string Name, bool IsTutorial)>();
        var tutorials = new List<(bool IsTutorial, bool Done)>();
        if (!LevelManager.IsInstanceNull)
        {
            foreach (var level in LevelManager.Instance.Levels)
            {
                levels.Add((level.SceneObject.Name, level.isTutor));
                tutorials.Add((level.isTutor, level.isComplete));
            }
        }

        var start = request.Game.Level ?? new LevelSaver().LoadLevel();
        return (new SelfPlayPlan(runSeed, request.Game.Matches, start, request.Game.Level is not null, tutorials), store, levels);
    }

    /// <summary>
    /// What the run earned, into the player's store: the coins, the tutorials won, and (for a run not
    /// given a level) the level to go on from: the one after the last match if it was won, else that one.
    /// </summary>
    private static void Keep(PreferenceStore store, SelfPlayPlan plan, MatchRecord?[] records, List<(string Name, bool IsTutorial)> levels) =>
        store.Together(() => KeepEach(store, plan, records, levels));

    private static void KeepEach(PreferenceStore store, SelfPlayPlan plan, MatchRecord?[] records, List<(string Name, bool IsTutorial)> levels)
    {
        var coins = 0;
        foreach (var record in records)
        {
            if (record is null)
            {
                continue;
            }

            coins = Game.Util.Saturating.Add(coins, record.CoinsEarned);
            var at = LevelManager.IndexForLevel(record.LevelNumber, levels.Count);
            if (record.Wins > 0 && at >= 0 && levels[at].IsTutorial)
            {
                store.SetInt(StorageKeys.Tutorial(levels[at].Name), 1);
            }
        }

        if (coins != 0)
        {
            var key = StorageKeys.Collectable(eCollectable.Coin);
            store.SetInt(key, Game.Util.Saturating.Add(Math.Max(0, store.GetInt(key, 0)), coins));
        }

        if (!plan.Stay && records.Length > 0 && records[^1] is { } last && last.Wins + last.Losses > 0)
        {
            store.SetInt(StorageKeys.LevelSaving, last.Wins > 0 ? Game.Util.Saturating.Add(last.LevelNumber, 1) : last.LevelNumber);
        }
    }
}
