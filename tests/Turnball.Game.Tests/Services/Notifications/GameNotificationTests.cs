/*
 * Checks how the game's reminder is scheduled, stored and recovered across runs. StartGame plays
 * one run in a fresh world with a fixed clock, and the tests then inspect the returned service or
 * load a new LocalNotifications from the same folder, as the next run would. The schedule file in
 * that folder is what links one run to the next, so a test that needs a damaged or unusual file
 * places it before calling StartGame.
 */
using Turnball.Engine.Hosting;
using Turnball.Engine.Logging;
using Turnball.Engine.Scene;
using Turnball.Engine.Storage;
using Turnball.Game.Services.Notifications;
using Turnball.Game.Tests.Util;

namespace Turnball.Game.Tests.Services.Notifications;

[Collection("World")]
public sealed class GameNotificationTests : IDisposable
{
    private static readonly DateTimeOffset s_firstStart = new(2026, 3, 14, 9, 30, 0, TimeSpan.FromHours(1));

    /// <summary>
    /// Only a path: the folder does not exist until a test or the notification service makes it,
    /// which is why Dispose checks first.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "turnball-reminders-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, true);
        }
    }

    /// <summary>One run of the game: a fresh world whose notifications read and write the test folder.</summary>
    private LocalNotifications StartGame(DateTimeOffset now)
    {
        // The host is disposed on return, but the notifications object stays usable for
        // assertions. The service is set before Build so that GameNotification finds this one,
        // with its fixed clock, when it starts.
        using var host = new HeadlessHost();
        var notifications = new LocalNotifications(_folder, () => now);
        host.World.SetService(notifications);
        host.Build(_ => new SceneObject("Notifications").AddComponent<GameNotification>());
        host.Step();
        return notifications;
    }

    [Fact]
    public void TwoStartsAnHourApartLeaveOneReminderADayAfterTheSecond()
    {
        StartGame(s_firstStart);
        StartGame(s_firstStart.AddHours(1));

        // What the next run finds on disk.
        var stored = new LocalNotifications(_folder);
        var reminder = Assert.Single(stored.Pending);
        // The second start, at 10:30, replaces the reminder of the first, at 9:30. One day after
        // 10:30 is 25 hours after the first start.
        Assert.Equal(s_firstStart.AddHours(25), reminder.FireTime);
        Assert.Equal(("Footbal", "Let's go play football !!!", "icon_small", "icon_large", "channel_id"),
            (reminder.Title, reminder.Text, reminder.SmallIcon, reminder.LargeIcon, reminder.ChannelId));

        var channel = Assert.Single(stored.Channels);
        Assert.Equal(new NotificationChannel("channel_id", "Default Channel", "Generic notifications", 3), channel);
    }

    [Fact]
    public void DamagedScheduleIsSetAsideAndTheStartStillSchedules()
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(Path.Combine(_folder, LocalNotifications.FileName), "{ \"pending\": [ oops");

        using var log = Log.Capture();
        var notifications = StartGame(s_firstStart);

        Assert.Single(notifications.Pending);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("damaged", StringComparison.Ordinal));
        // The unreadable file is kept under a new name beginning with the old one plus
        // ".damaged-", so its content is not lost when the new schedule is written.
        Assert.Single(Directory.GetFiles(_folder, LocalNotifications.FileName + ".damaged-*"));
    }

    [Fact]
    public void ReminderOnAnUnknownChannelIsRefused()
    {
        // A null folder gives a service without a schedule file, and no channel has been
        // registered on it, so "nowhere" cannot match.
        var notifications = new LocalNotifications(null, () => s_firstStart);

        var scheduled = notifications.Schedule(new ScheduledNotification("t", "x", "s", "l", s_firstStart, "nowhere"));

        Assert.False(scheduled);
        Assert.Empty(notifications.Pending);
    }

    [UnixFact]
    public void APipeInTheSchedulesPlaceIsSetAsideUnreadAndALinkIsNeverWrittenThrough()
    {
        Directory.CreateDirectory(_folder);
        // Opening a pipe that has no writer blocks, so a start that tried to read it would hang;
        // Within runs the start for that reason. The link sits at the ".tmp" name beside the
        // schedule, where a careless save would overwrite the victim's text.
        UnixFactAttribute.MakeFifo(Path.Combine(_folder, LocalNotifications.FileName));
        var victim = Path.Combine(_folder, "victim.txt");
        File.WriteAllText(victim, "keep me");
        File.CreateSymbolicLink(Path.Combine(_folder, LocalNotifications.FileName + ".tmp"), victim);

        var notifications = UnixFactAttribute.Within(() => StartGame(s_firstStart));

        Assert.Single(notifications.Pending);
        Assert.Equal("keep me", File.ReadAllText(victim));
        Assert.Equal(FileKind.Regular, SafeFiles.KindOf(Path.Combine(_folder, LocalNotifications.FileName)));
        Assert.Single(new LocalNotifications(_folder).Pending);
    }
}
