namespace Turnball.SelfPlay;

/// <summary>
/// What one self-played match did. A run's summary is these folded in match order, wherever each match
/// was played, so a run split over processes reads exactly as one played in one.
/// </summary>
internal sealed record MatchRecord
{
    /// <summary>The match's place in the run, from 0.</summary>
    public int Index { get; init; }

    /// <summary>The level number played (levels repeat past the end of the list).</summary>
    public int LevelNumber { get; init; }

    /// <summary>The level's name ("Level03").</summary>
    public string Level { get; init; } = "";

    /// <summary>The result was shown and its reward landed.</summary>
    public bool Finished { get; init; }

    public int Wins { get; init; }

    public int Losses { get; init; }

    public int GoalsFor { get; init; }

    public int GoalsAgainst { get; init; }

    public int Turns { get; init; }

    public int TurnsEnded { get; init; }

    public double TurnSeconds { get; init; }

    public double LongestTurnSeconds { get; init; }

    /// <summary>Turns in which a piece touched the ball, and of those the ones a bot touched first.</summary>
    public int TurnsRaced { get; init; }

    public int TurnsBotFirst { get; init; }

    public int PowerUpsTaken { get; init; }

    public int PowerUpsUsed { get; init; }

    public int CoinsEarned { get; init; }

    public int Problems { get; init; }

    /// <summary>Errors logged while the match was played.</summary>
    public int Errors { get; init; }

    public double GameSeconds { get; init; }

    /// <summary>Writes of the player's files (events, reminders) that failed while the match was played.</summary>
    public int WritesFailed { get; init; }
}
