using System.Globalization;
using System.Text;
using System.Text.Json;
using Turnball.Engine.Core;
using Turnball.Engine.Logging;
using Turnball.Engine.Storage;

namespace Turnball.Game.Services.Analytics;

/// <summary>
/// The game's own analytics: each event is appended as one JSON line to analytics.jsonl in the data
/// folder. Without a data folder the events are only kept in memory. A write that fails is logged once
/// and the game goes on.
/// </summary>
public static class AnalyticsService
{
    public const string FileName = "analytics.jsonl";
    public const string GameStartedEvent = "game_started";
    public const string GameFinishedEvent = "game_finished";

    // Keeps the latest events for the diagnostics view and tests without growing for ever.
    private const int KeepInMemory = 256;

    private static readonly List<AnalyticsEvent> s_events = new();

    static AnalyticsService()
    {
        StaticState.Register(static () =>
        {
            s_events.Clear();
        });
    }

    public static IReadOnlyList<AnalyticsEvent> Events => s_events;

    /// <summary>A level load; the level number is sent as decimal text.</summary>
    public static void GameStarted(string level) => Record(new AnalyticsEvent(GameStartedEvent, level, null, null, DateTime.UtcNow));

    /// <summary>A level won or lost, with the goal target as its score.</summary>
    public static void GameFinished(bool levelCompleted, float score) =>
        Record(new AnalyticsEvent(GameFinishedEvent, null, levelCompleted, score, DateTime.UtcNow));

    private static void Record(AnalyticsEvent e)
    {
        if (s_events.Count >= KeepInMemory)
        {
            s_events.RemoveAt(0);
        }

        s_events.Add(e);
        var folder = DataFolder.Writable;
        if (folder is null)
        {
            return;
        }

        var path = Path.Combine(folder, FileName);
        try
        {
            // Never appended through a link: whatever stands in the file's place is moved aside first.
            if (SafeFiles.ClearForWriting(path) is { } moved)
            {
                Log.Warning($"The analytics event log {moved}.");
            }

            // Plain UTF-8 with no byte order mark, so every line is a JSON object any reader takes.
            using var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            stream.Write(Encoding.UTF8.GetBytes(ToJsonLine(e) + "\n"));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Each event tries again (the disk may have room by then); the first failure of the run is told.
            if (WriteFailures.Report(path))
            {
                Log.Warning($"Analytics events cannot be written to '{folder}' ({ex.Message}); they are kept in memory, and each later event tries again.");
            }
        }
    }

    public static string ToJsonLine(AnalyticsEvent e)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("event", e.Event);

            // Only the properties the event has: a game start has no result, a finish no level.
            if (e.Level is not null)
            {
                w.WriteString("level", e.Level);
            }

            if (e.Completed is { } c)
            {
                w.WriteBoolean("completed", c);
            }

            if (e.Score is { } s)
            {
                w.WriteNumber("score", s);
            }

            w.WriteString("time", e.Time.ToString("O", CultureInfo.InvariantCulture));
            w.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
