namespace Turnball.Game.Services.Notifications;

/// <summary>What reminders.json holds: the registered channels and the pending reminders.</summary>
public sealed class ReminderFile
{
    public List<NotificationChannel> Channels { get; set; } = new();

    public List<ScheduledNotification> Pending { get; set; } = new();
}
