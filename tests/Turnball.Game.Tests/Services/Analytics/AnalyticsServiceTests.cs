/*
 * Checks the event log that AnalyticsService writes into the open data folder, by sending events
 * and reading the file back from disk. The folder must be opened with DataFolder.Use before an
 * event is sent. Log, data folder and service are reached statically, so StaticState is reset
 * around each test, and the "World" collection keeps xUnit from running these tests in parallel
 * with others in that collection.
 */
using System.Text.Json;
using Turnball.Engine.Core;
using Turnball.Engine.Logging;
using Turnball.Engine.Storage;
using Turnball.Game.Services.Analytics;
using Turnball.Game.Tests.Util;

namespace Turnball.Game.Tests.Services.Analytics;

[Collection("World")]
public sealed class AnalyticsServiceTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("turnball-analytics-").FullName;

    public AnalyticsServiceTests()
    {
        StaticState.ResetAll();
    }

    public void Dispose()
    {
        // Both closes come before the delete, because on Windows a file still held open makes the
        // recursive delete fail.
        Log.CloseFile();
        DataFolder.Close();
        StaticState.ResetAll();
        Directory.Delete(_folder, recursive: true);
    }

    private string EventLog => Path.Combine(_folder, AnalyticsService.FileName);

    [Fact]
    public void EachEventIsOneJsonObjectPerLineWithNoByteOrderMarkAndNoNulls()
    {
        Assert.True(DataFolder.Use(_folder));

        AnalyticsService.GameStarted("7");
        AnalyticsService.GameFinished(levelCompleted: false, score: 3f);

        // ReadAllLines drops a byte order mark, so the raw bytes are checked first; 0xEF is the
        // first byte of the UTF-8 mark.
        var bytes = File.ReadAllBytes(EventLog);
        Assert.NotEqual((byte)0xEF, bytes[0]);
        var lines = File.ReadAllLines(EventLog);
        Assert.Equal(2, lines.Length);
        var started = JsonDocument.Parse(lines[0]).RootElement;
        var finished = JsonDocument.Parse(lines[1]).RootElement;
        // Names are compared in written order, and a field the event lacks, such as "score" on a
        // start, must be absent rather than null.
        Assert.Equal(new[] { "event", "level", "time" }, started.EnumerateObject().Select(p => p.Name));
        Assert.Equal(new[] { "event", "completed", "score", "time" }, finished.EnumerateObject().Select(p => p.Name));
        Assert.Equal(("game_started", "7"), (started.GetProperty("event").GetString(), started.GetProperty("level").GetString()));
        Assert.Equal((false, 3f), (finished.GetProperty("completed").GetBoolean(), finished.GetProperty("score").GetSingle()));
    }

    [UnixFact]
    public void AnEventLogThatIsALinkIsSetAsideAndItsTargetLeftAlone()
    {
        var victim = Path.Combine(_folder, "victim.txt");
        File.WriteAllText(victim, "keep me");
        File.CreateSymbolicLink(EventLog, victim);
        Assert.True(DataFolder.Use(_folder));
        using var log = Log.Capture();

        AnalyticsService.GameStarted("1");

        Assert.Equal("keep me", File.ReadAllText(victim));
        Assert.Equal(FileKind.Regular, SafeFiles.KindOf(EventLog));
        Assert.Single(File.ReadAllLines(EventLog));
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains("symbolic link", StringComparison.Ordinal));
    }
}
