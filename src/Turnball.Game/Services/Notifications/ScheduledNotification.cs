namespace Turnball.Game.Services.Notifications;

/// <summary>One pending reminder: what it says, its icons, when it is due and on which channel.</summary>
public sealed record ScheduledNotification(
    string Title,
    string Text,
    string SmallIcon,
    string LargeIcon,
    DateTimeOffset FireTime,
    string ChannelId);
