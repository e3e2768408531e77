using System.Numerics;
using Turnball.Content;
using Turnball.Content.Levels;
using Turnball.Engine.Assets;
using Turnball.Engine.Hosting;
using Turnball.Engine.Logging;
using Turnball.Engine.Storage;
using Turnball.Game.Autoplay;
using Turnball.Game.Core;

namespace Turnball.SelfPlay;

/// <summary>
/// Plays one match of a self-play run in a world of its own: the scene is built afresh with only the
/// match's level, an empty store in memory and the match's own seed, so what happens depends on the run's
/// seed, the match's place and its level, never on the matches before it or the process it runs in.
/// </summary>
internal static class SelfPlayMatch
{
    /// <summary>
    /// Game time per headless frame: one physics step each. Coarser frames would change when the
    /// turn-end check and the real-time delays fire, so the game would no longer play as in the window.
    /// </summary>
    public const float FrameLength = 0.02f;

    /// <summary>Game seconds a match may take before the run gives up on it.</summary>
    public const float SecondsPerMatchLimit = 15 * 60;

    /// <param name="number">The level number the match plays.</param>
    public static MatchRecord Play(RunRequest request, int runSeed, int index, int number)
    {
        ArgumentNullException.ThrowIfNull(request);
        using var host = new HeadlessHost();
        host.World.Screen.Resize(540, 960);
        host.FrameLength = FrameLength;
        var options = request.Game with { Seed = MatchSeeds.For(runSeed, index), Level = number, SingleLevel = true };

        // The first build of the run has said everything the files have to say.
        Log.Silenced = true;
        try
        {
            GameScene.Build(host.World, options);
            LoadEveryAsset();
        }
        finally
        {
            Log.Silenced = false;
        }

        // Every load of this world plays the match's level, a done tutorial included.
        LevelManager.StayOnLevel = number;
        host.World.SkipsVisualOnlyWork = true;
        var player = AutoPlayer.AddTo(host.World);
        player.Profile = request.Player;
        player.MatchIndex = index;
        MatchWatch.AddTo(player, PitchHalfExtents);

        var errorsBefore = Log.ErrorCount;
        var writesFailedBefore = WriteFailures.Count;
        var seconds = SecondsPerMatch(request.Player);
        var limit = request.Frames ?? (int)(seconds / FrameLength);
        host.Host.Observe(new SelfPlayStop(player, 1, limit));
        host.Host.Run();

        var stats = player.Stats;
        var level = LevelManager.IsInstanceNull || LevelManager.Instance.CurrentLevel is not { } current ? "(no level)" : current.SceneObject.Name;
        var finished = stats.Matches >= 1;
        if (!finished && request.Frames is null)
        {
            Log.Error($"Autoplay: match {index + 1} ({level}) did not finish within {seconds / 60:0} game minutes.");
        }

        return new MatchRecord
        {
            Index = index,
            LevelNumber = number,
            Level = level,
            Finished = finished,
            Wins = stats.Wins,
            Losses = stats.Losses,
            GoalsFor = stats.GoalsFor,
            GoalsAgainst = stats.GoalsAgainst,
            Turns = stats.Turns,
            TurnsEnded = stats.TurnsEnded,
            TurnSeconds = stats.TurnSeconds,
            LongestTurnSeconds = stats.LongestTurnSeconds,
            TurnsRaced = stats.TurnsRaced,
            TurnsBotFirst = stats.TurnsBotFirst,
            PowerUpsTaken = stats.PowerUpsTaken,
            PowerUpsUsed = stats.PowerUpsUsed,
            CoinsEarned = stats.CoinsEarned,
            Problems = stats.Problems,
            Errors = Log.ErrorCount - errorsBefore,
            GameSeconds = host.World.Time.GameTime,
            WritesFailed = WriteFailures.Count - writesFailedBefore,
        };
    }

    /// <summary>
    /// Loads now every configuration file the game would load on first use in play (the coin animation
    /// when the first reward flies, say), so that whatever a file holds wrong is said at the run's first
    /// build and not again in every match.
    /// </summary>
    public static void LoadEveryAsset()
    {
        _ = AssetDatabase.LoadAll<ConfigAsset>();
        _ = GameConfig.Instance?.CollectableData?.CollectableAnimationData;
        _ = GameConfig.Instance?.GamePlay?.BusterInfos;
    }

    /// <summary>The game time a match may take: a newcomer also gets its longest look before each of a hundred turns.</summary>
    private static float SecondsPerMatch(PlayerProfile player) =>
        SecondsPerMatchLimit + (player == PlayerProfile.Newcomer ? 100f * (GameConfig.Instance?.GamePlay?.newcomerMostHesitation ?? 0f) : 0f);

    /// <summary>Inside a level's walls: half its width, and half its length plus the depth of a goal.</summary>
    private static Vector2 PitchHalfExtents(Level level)
    {
        var info = level.GetComponent<PitchInfo>();
        return info is null ? Vector2.Zero : new Vector2(info.Width * 0.5f, (info.Length * 0.5f) + info.GoalDepth);
    }
}
