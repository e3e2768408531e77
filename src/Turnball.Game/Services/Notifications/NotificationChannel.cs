namespace Turnball.Game.Services.Notifications;

/// <summary>A channel notifications are posted on; importance 3 is the usual default (2 low, 4 high).</summary>
public sealed record NotificationChannel(string Id, string Name, string Description, int Importance = NotificationChannel.DefaultImportance)
{
    public const int DefaultImportance = 3;
}
