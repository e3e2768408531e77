using System.Globalization;
using System.Text.Json;
using Turnball.Game.Autoplay;

namespace Turnball.SelfPlay;

/// <summary>
/// A self-play run's results folded from its match records in match order. Everything but the wall-clock
/// lines depends only on the records, so the same seed gives the same summary however the run was split.
/// </summary>
internal sealed class SelfPlaySummary
{
    // Level name -> totals; sorted, so the tables read in level order.
    private readonly SortedDictionary<string, LevelTotals> _levels = new(StringComparer.Ordinal);

    /// <summary>
    /// Counts finished matches only, while the other totals also take in what an unfinished match
    /// did.
    /// </summary>
    public int Matches { get; private set; }

    public int Wins { get; private set; }

    public int Losses { get; private set; }

    public int GoalsFor { get; private set; }

    public int GoalsAgainst { get; private set; }

    public int Turns { get; private set; }

    public int TurnsEnded { get; private set; }

    public double TurnSeconds { get; private set; }

    public double LongestTurnSeconds { get; private set; }

    public int PowerUpsTaken { get; private set; }

    public int PowerUpsUsed { get; private set; }

    public int CoinsEarned { get; private set; }

    public int Problems { get; private set; }

    public int Errors { get; private set; }

    public double GameSeconds { get; private set; }

    /// <summary>Writes of the player's files that failed in the run (a full disk, a folder made read-only).</summary>
    public int WritesFailed { get; private set; }

    /// <summary>Why what the run earned could not be stored in the player's preferences, or null when it was.</summary>
    public string? NotStored { get; private set; }

    /// <summary>
    /// Divides by the turns that ended, not by Turns: 12 s over 8 ended turns gives 1.5. With no
    /// ended turn it is 0, since 0/0 would be NaN, which the JSON writer rejects.
    /// </summary>
    public double MeanTurnSeconds => TurnsEnded > 0 ? TurnSeconds / TurnsEnded : 0;

    /// <summary>Per level played: matches, wins, goals and turns.</summary>
    public IReadOnlyDictionary<string, LevelTotals> Levels => _levels;

    /// <summary>Errors logged outside any match (the first build's files, a worker that failed).</summary>
    public void AddErrors(int errors) => Errors += errors;

    /// <summary>Failed writes outside any match (the run's own store at its end).</summary>
    public void AddWritesFailed(int writes) => WritesFailed += writes;

    public void ResultsNotStored(string reason) => NotStored = reason;

    /// <summary>Matches of the run that came back from nowhere (a worker killed with them in hand).</summary>
    public int MatchesLost { get; private set; }

    public void Lost(int matches) => MatchesLost += matches;

    /// <summary>Adds the next match; records must come in match order for the sums to come out the same.</summary>
    public void Add(MatchRecord match)
    {
        ArgumentNullException.ThrowIfNull(match);
        // A match cut short by --frames after its result counts with that result, so matches and wins agree.
        Matches += match.Finished || match.Wins + match.Losses > 0 ? 1 : 0;
        Wins += match.Wins;
        Losses += match.Losses;
        GoalsFor += match.GoalsFor;
        GoalsAgainst += match.GoalsAgainst;
        Turns += match.Turns;
        TurnsEnded += match.TurnsEnded;
        TurnSeconds += match.TurnSeconds;
        LongestTurnSeconds = Math.Max(LongestTurnSeconds, match.LongestTurnSeconds);
        PowerUpsTaken += match.PowerUpsTaken;
        PowerUpsUsed += match.PowerUpsUsed;
        CoinsEarned = Game.Util.Saturating.Add(CoinsEarned, match.CoinsEarned);
        Problems += match.Problems;
        Errors += match.Errors;
        GameSeconds += match.GameSeconds;
        WritesFailed += match.WritesFailed;
        if (match.Wins + match.Losses > 0)
        {
            _levels.TryGetValue(match.Level, out var seen);
            _levels[match.Level] = new LevelTotals(
                seen.Matches + 1, seen.Wins + match.Wins, seen.GoalsFor + match.GoalsFor, seen.GoalsAgainst + match.GoalsAgainst, seen.Turns + match.Turns,
                seen.TurnsRaced + match.TurnsRaced, seen.TurnsBotFirst + match.TurnsBotFirst, seen.GameSeconds + match.GameSeconds);
        }
    }

    /// <summary>The summary as text, the per-level table only when asked for.</summary>
    public void WriteText(TextWriter output, int? seed, PlayerProfile player, bool perLevel, double wallSeconds)
    {
        ArgumentNullException.ThrowIfNull(output);
        output.WriteLine("Autoplay summary");
        output.WriteLine("seed: " + (seed is { } s ? s.ToString(CultureInfo.InvariantCulture) : "from the clock"));
        output.WriteLine("player: " + ProfileName(player));
        output.WriteLine(Line("matches", Matches));
        output.WriteLine(Line("wins", Wins));
        output.WriteLine(Line("losses", Losses));
        output.WriteLine(Line("goals for", GoalsFor));
        output.WriteLine(Line("goals against", GoalsAgainst));
        output.WriteLine(Line("turns", Turns));
        output.WriteLine("mean turn length: " + MeanTurnSeconds.ToString("0.000", CultureInfo.InvariantCulture) + " s");
        output.WriteLine(Line("power-ups taken", PowerUpsTaken));
        output.WriteLine(Line("power-ups used", PowerUpsUsed));
        output.WriteLine(Line("coins earned", CoinsEarned));
        output.WriteLine(Line("problems", Problems));
        output.WriteLine("results by level:");
        foreach (var (level, t) in _levels)
        {
            var rate = t.Matches > 0 ? 100.0 * t.Wins / t.Matches : 0;
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {level}: {t.Matches} matches, {t.Wins} wins ({rate:0}%)"));
        }

        if (perLevel)
        {
            WriteLevelTable(output);
        }

        output.WriteLine(Line("errors logged", Errors));
        if (MatchesLost > 0)
        {
            output.WriteLine(Line("matches lost", MatchesLost));
        }

        // Only when something could not be saved, so a sound run reads as it always has.
        if (WritesFailed > 0 || NotStored is not null)
        {
            output.WriteLine(Line("writes failed", WritesFailed));
            output.WriteLine("results stored: " + (NotStored is null ? "yes" : "no, " + NotStored));
        }

        output.WriteLine("game time: " + GameSeconds.ToString("0.00", CultureInfo.InvariantCulture) + " s");

        // Machine-dependent, on their own lines so the rest can be compared between runs.
        output.WriteLine("wall-clock: " + wallSeconds.ToString("0.000", CultureInfo.InvariantCulture) + " s");
        output.WriteLine("speed-up: " + (wallSeconds > 0 ? GameSeconds / wallSeconds : 0).ToString("0", CultureInfo.InvariantCulture) + "x real time");
    }

    /// <summary>
    /// Per level: matches, wins, goals both ways, turns and game minutes a match, and the share of turns in
    /// which a bot reached the ball first, in columns.
    /// </summary>
    private void WriteLevelTable(TextWriter output)
    {
        var width = "level".Length;
        foreach (var level in _levels.Keys)
        {
            width = Math.Max(width, level.Length);
        }

        output.WriteLine("per level:");
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {"level".PadRight(width)}  matches   wins  goals for  goals against  mean turns  mean minutes  bot first"));
        foreach (var (level, t) in _levels)
        {
            var turns = t.Matches > 0 ? (double)t.Turns / t.Matches : 0;
            var minutes = t.Matches > 0 ? t.GameSeconds / 60.0 / t.Matches : 0;
            var botFirst = t.TurnsRaced > 0 ? 100.0 * t.TurnsBotFirst / t.TurnsRaced : 0;
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {level.PadRight(width)}  {t.Matches,7}  {t.Wins,5}  {t.GoalsFor,9}  {t.GoalsAgainst,13}  {turns,10:0.0}  {minutes,12:0.0}  {botFirst,8:0}%"));
        }
    }

    /// <summary>
    /// The summary as one JSON object: the totals, then every level with its table row, then the
    /// machine-dependent figures last.
    /// </summary>
    public void WriteJson(TextWriter output, int? seed, PlayerProfile player, int jobs, double wallSeconds)
    {
        ArgumentNullException.ThrowIfNull(output);
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            if (seed is { } s)
            {
                json.WriteNumber("seed", s);
            }
            else
            {
                json.WriteNull("seed");
            }

            json.WriteString("player", ProfileName(player));
            json.WriteNumber("matches", Matches);
            json.WriteNumber("wins", Wins);
            json.WriteNumber("losses", Losses);
            json.WriteNumber("goalsFor", GoalsFor);
            json.WriteNumber("goalsAgainst", GoalsAgainst);
            json.WriteNumber("turns", Turns);
            json.WriteNumber("meanTurnSeconds", Math.Round(MeanTurnSeconds, 3));
            json.WriteNumber("longestTurnSeconds", Math.Round(LongestTurnSeconds, 3));
            json.WriteNumber("powerUpsTaken", PowerUpsTaken);
            json.WriteNumber("powerUpsUsed", PowerUpsUsed);
            json.WriteNumber("coinsEarned", CoinsEarned);
            json.WriteNumber("problems", Problems);
            json.WriteNumber("errors", Errors);
            if (MatchesLost > 0)
            {
                json.WriteNumber("matchesLost", MatchesLost);
            }

            if (WritesFailed > 0 || NotStored is not null)
            {
                json.WriteNumber("writesFailed", WritesFailed);
                json.WriteBoolean("resultsStored", NotStored is null);
            }

            json.WriteNumber("gameSeconds", Math.Round(GameSeconds, 2));
            json.WriteStartArray("levels");
            foreach (var (level, t) in _levels)
            {
                json.WriteStartObject();
                json.WriteString("level", level);
                json.WriteNumber("matches", t.Matches);
                json.WriteNumber("wins", t.Wins);
                json.WriteNumber("goalsFor", t.GoalsFor);
                json.WriteNumber("goalsAgainst", t.GoalsAgainst);
                json.WriteNumber("turns", t.Turns);
                json.WriteNumber("meanTurns", t.Matches > 0 ? Math.Round((double)t.Turns / t.Matches, 3) : 0);
                json.WriteNumber("meanMinutes", t.Matches > 0 ? Math.Round(t.GameSeconds / 60.0 / t.Matches, 3) : 0);
                json.WriteNumber("turnsRaced", t.TurnsRaced);
                json.WriteNumber("turnsBotFirst", t.TurnsBotFirst);
                json.WriteEndObject();
            }

            json.WriteEndArray();
            json.WriteNumber("jobs", jobs);
            json.WriteNumber("wallClockSeconds", Math.Round(wallSeconds, 3));
            json.WriteNumber("speedUp", wallSeconds > 0 ? Math.Round(GameSeconds / wallSeconds, 1) : 0);
            json.WriteEndObject();
        }

        output.WriteLine(System.Text.Encoding.UTF8.GetString(buffer.ToArray()));
    }

    /// <summary>
    /// Every profile but Newcomer reads as "planner", so a new profile needs its own case here or
    /// both outputs will mislabel it.
    /// </summary>
    public static string ProfileName(PlayerProfile player) => player == PlayerProfile.Newcomer ? "newcomer" : "planner";

    private static string Line(string name, int value) => name + ": " + value.ToString(CultureInfo.InvariantCulture);

    /// <summary>One level's totals over the run.</summary>
    internal readonly record struct LevelTotals(int Matches, int Wins, int GoalsFor, int GoalsAgainst, int Turns, int TurnsRaced, int TurnsBotFirst, double GameSeconds);
}
