using System.Globalization;

namespace Turnball.Game.Autoplay;

/// <summary>What the self-playing game has done so far: results, goals, turns, power-ups and coins.</summary>
public sealed class AutoplayStats
{
    // Level name -> (matches, wins); sorted, so the table reads in level order.
    private readonly SortedDictionary<string, (int Matches, int Wins)> _levels = new(StringComparer.Ordinal);

    /// <summary>Matches whose result was shown and whose reward has landed in the wallet.</summary>
    public int Matches { get; internal set; }

    public int Wins { get; internal set; }

    public int Losses { get; internal set; }

    public int GoalsFor { get; internal set; }

    public int GoalsAgainst { get; internal set; }

    /// <summary>Turns launched (the start-turn tap led to play).</summary>
    public int Turns { get; internal set; }

    /// <summary>Turns that ended (settled, reset after a goal, or ended the match).</summary>
    public int TurnsEnded { get; internal set; }

    /// <summary>Game seconds from launch to the end, summed over the ended turns.</summary>
    public double TurnSeconds { get; internal set; }

    /// <summary>The longest turn so far, in game seconds.</summary>
    public double LongestTurnSeconds { get; internal set; }

    /// <summary>Turns in which a footballer or a bot touched the ball.</summary>
    public int TurnsRaced { get; internal set; }

    /// <summary>Of those, the turns in which a bot reached the ball first.</summary>
    public int TurnsBotFirst { get; internal set; }

    public int PowerUpsTaken { get; internal set; }

    public int PowerUpsUsed { get; internal set; }

    /// <summary>How much the wallet grew since the autoplay began.</summary>
    public int CoinsEarned { get; internal set; }

    /// <summary>The rewards the tapped result buttons promised, summed.</summary>
    public int RewardsPaid { get; internal set; }

    /// <summary>Broken rules seen by the match watch (each was also logged as an error).</summary>
    public int Problems { get; internal set; }

    public double MeanTurnSeconds => TurnsEnded > 0 ? TurnSeconds / TurnsEnded : 0;

    /// <summary>The comparable part of a summary: the same seed gives the same lines.</summary>
    public IReadOnlyList<string> SummaryLines() =>
    [
        Line("matches", Matches),
        Line("wins", Wins),
        Line("losses", Losses),
        Line("goals for", GoalsFor),
        Line("goals against", GoalsAgainst),
        Line("turns", Turns),
        "mean turn length: " + MeanTurnSeconds.ToString("0.000", CultureInfo.InvariantCulture) + " s",
        Line("power-ups taken", PowerUpsTaken),
        Line("power-ups used", PowerUpsUsed),
        Line("coins earned", CoinsEarned),
        Line("problems", Problems),
    ];

    /// <summary>Counts a finished match of the named level.</summary>
    internal void AddResult(string level, bool won)
    {
        _levels.TryGetValue(level, out var seen);
        _levels[level] = (seen.Matches + 1, seen.Wins + (won ? 1 : 0));
    }

    /// <summary>Matches and wins of one level (zeros when it was not played).</summary>
    internal (int Matches, int Wins) ResultsOf(string level) => _levels.TryGetValue(level, out var r) ? r : default;

    /// <summary>The results level by level, one line each: "Level01: 20 matches, 17 wins (85%)".</summary>
    internal IReadOnlyList<string> LevelLines()
    {
        var lines = new List<string>(_levels.Count);
        foreach (var (level, (matches, wins)) in _levels)
        {
            var rate = matches > 0 ? 100.0 * wins / matches : 0;
            lines.Add(string.Create(CultureInfo.InvariantCulture, $"{level}: {matches} matches, {wins} wins ({rate:0}%)"));
        }

        return lines;
    }

    private static string Line(string name, int value) => name + ": " + value.ToString(CultureInfo.InvariantCulture);
}
