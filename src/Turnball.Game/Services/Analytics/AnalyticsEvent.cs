namespace Turnball.Game.Services.Analytics;

/// <summary>One recorded analytics event, as it is written to the event log.</summary>
public sealed record AnalyticsEvent(string Event, string? Level, bool? Completed, float? Score, DateTime Time);
