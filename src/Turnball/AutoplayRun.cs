using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Turnball.Content;
using Turnball.Content.Levels;
using Turnball.Engine.Hosting;
using Turnball.Engine.Logging;
using Turnball.Game.Autoplay;
using Turnball.Game.Core;

namespace Turnball;

/// <summary>
/// Whole matches played by the game itself without a window, as fast as the machine allows, then a
/// summary. Everything above the wall-clock lines depends only on the seed.
/// </summary>
internal static class AutoplayRun
{
    /// <summary>
    /// Game time per headless frame: one physics step each. Coarser frames would change when the
    /// turn-end check and the real-time delays fire, so the game would no longer play as in the window.
    /// </summary>
    public const float FrameLength = 0.02f;

    /// <summary>Game seconds a match may take before the run gives up on it.</summary>
    public const float SecondsPerMatchLimit = 15 * 60;

    /// <param name="errorsBefore">The error count before the game was built, so a level skipped at start-up counts too.</param>
    public static int Run(RunRequest request, HeadlessHost host, TextWriter output, int errorsBefore)
    {
        var matches = request.Game.Matches;
        host.FrameLength = FrameLength;

        // A run given a level measures that level: every match is played on it, afresh.
        LevelManager.StayOnLevel = request.Game.Level;

        // Nothing is drawn here, and the summary depends only on play.
        host.World.SkipsVisualOnlyWork = true;
        var player = AutoPlayer.AddTo(host.World);
        player.Profile = request.Player;
        MatchWatch.AddTo(player, PitchHalfExtents);

        var limit = request.Frames ?? (int)Math.Min(int.MaxValue, (long)(SecondsPerMatchLimit / FrameLength) * matches);
        host.Host.Observe(new SelfPlayStop(player, matches, limit));
        var clock = Stopwatch.StartNew();
        host.Host.Run();
        clock.Stop();
        var finished = player.Stats.Matches >= matches;
        if (!finished && request.Frames is null)
        {
            Log.Error($"Autoplay: only {player.Stats.Matches} of {matches} matches finished within {SecondsPerMatchLimit / 60:0} game minutes each.");
        }

        var errors = Log.ErrorCount - errorsBefore;
        var gameSeconds = host.World.Time.GameTime;
        output.WriteLine("Autoplay summary");
        output.WriteLine("seed: " + (request.Game.Seed is { } seed ? seed.ToString(CultureInfo.InvariantCulture) : "from the clock"));
        output.WriteLine("player: " + (request.Player == PlayerProfile.Newcomer ? "newcomer" : "planner"));
        foreach (var line in player.Stats.SummaryLines())
        {
            output.WriteLine(line);
        }

        output.WriteLine("results by level:");
        foreach (var line in player.Stats.LevelLines())
        {
            output.WriteLine("  " + line);
        }

        output.WriteLine("errors logged: " + errors.ToString(CultureInfo.InvariantCulture));
        output.WriteLine("game time: " + gameSeconds.ToString("0.00", CultureInfo.InvariantCulture) + " s");

        // Machine-dependent, on their own lines so the rest can be compared between runs.
        var wall = clock.Elapsed.TotalSeconds;
        output.WriteLine("wall-clock: " + wall.ToString("0.000", CultureInfo.InvariantCulture) + " s");
        output.WriteLine("speed-up: " + (wall > 0 ? gameSeconds / wall : 0).ToString("0", CultureInfo.InvariantCulture) + "x real time");
        output.Flush();
        return errors == 0 && player.Stats.Problems == 0 && (finished || request.Frames is not null) ? 0 : 1;
    }

    /// <summary>Inside a level's walls: half its width, and half its length plus the depth of a goal.</summary>
    private static Vector2 PitchHalfExtents(Level level)
    {
        var info = level.GetComponent<PitchInfo>();
        return info is null ? Vector2.Zero : new Vector2(info.Width * 0.5f, (info.Length * 0.5f) + info.GoalDepth);
    }
}
