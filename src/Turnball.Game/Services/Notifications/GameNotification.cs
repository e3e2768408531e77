using Turnball.Engine.Scene;
using Turnball.Engine.Storage;

namespace Turnball.Game.Services.Notifications;

/// <summary>
/// Moves the daily reminder on every start: clears what is pending and schedules one reminder a day
/// from now, so there is never more than one and it always follows the latest start.
/// </summary>
public sealed class GameNotification : Component
{
    public const string ChannelId = "channel_id";

    /// <summary>Kept with the scene; the reminder is always one day out.</summary>
    public float _notificationInterval = 86400;

    public string _title = "Footbal";

    public string _text = "Let's go play football !!!";

    protected override void OnCreated()
    {
        var notifications = World.GetService<LocalNotifications>();
        if (notifications is null)
        {
            notifications = new LocalNotifications(DataFolder.Writable);
            World.SetService(notifications);
        }

        // One write of the schedule at start, not one per step.
        notifications.Reschedule(
            new NotificationChannel(ChannelId, "Default Channel", "Generic notifications"),
            new ScheduledNotification(_title, _text, "icon_small", "icon_large", notifications.Now.AddDays(1), ChannelId));
    }
}
