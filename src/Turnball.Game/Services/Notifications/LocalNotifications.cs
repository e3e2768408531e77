using System.Globalization;
using System.Text.Json;
using Turnball.Engine.Logging;
using Turnball.Engine.Storage;

namespace Turnball.Game.Services.Notifications;

/// <summary>
/// The game's local reminders. A desktop has no notification tray, so this keeps the schedule in
/// reminders.json in the data folder and reports every change in the log. Without a folder the
/// schedule lives in memory only. A damaged file is set aside and the schedule starts empty.
/// </summary>
public sealed class LocalNotifications
{
    public const string FileName = "reminders.json";

    /// <summary>A schedule is a few hundred bytes; anything near this is not ours.</summary>
    private const long MaxFileBytes = 1024 * 1024;

    private readonly string? _path;
    private readonly Func<DateTimeOffset> _clock;
    private readonly ReminderFile _data;
    private bool _holdSaves;

    /// <param name="folder">Where reminders.json is kept; null keeps the schedule in memory.</param>
    /// <param name="clock">The device's local time; the system clock when not given.</param>
    public LocalNotifications(string? folder, Func<DateTimeOffset>? clock = null)
    {
        _clock = clock ?? (static () => DateTimeOffset.Now);
        _path = folder is null ? null : Path.Combine(folder, FileName);
        _data = Load(_path);
    }

    public DateTimeOffset Now => _clock();

    public IReadOnlyList<NotificationChannel> Channels => _data.Channels;

    public IReadOnlyList<ScheduledNotification> Pending => _data.Pending;

    /// <summary>Drops every pending reminder.</summary>
    public void CancelAll()
    {
        if (_data.Pending.Count > 0)
        {
            Log.Info($"[Notifications] {_data.Pending.Count} pending reminder(s) cancelled");
        }

        _data.Pending.Clear();
        Save();
    }

    /// <summary>Registers a channel, replacing one with the same identifier.</summary>
    public void RegisterChannel(NotificationChannel channel)
    {
        ArgumentNullException.ThrowIfNull(channel);
        _data.Channels.RemoveAll(c => c.Id == channel.Id);
        _data.Channels.Add(channel);
        Save();
    }

    /// <summary>Adds one reminder on the channel named in it; an unknown channel is reported and the reminder dropped.</summary>
    public bool Schedule(ScheduledNotification notification)
    {
        ArgumentNullException.ThrowIfNull(notification);
        if (!_data.Channels.Exists(c => c.Id == notification.ChannelId))
        {
            Log.Warning($"[Notifications] No channel '{notification.ChannelId}' is registered; the reminder '{notification.Title}' is not scheduled.");
            return false;
        }

        _data.Pending.Add(notification);
        Save();
        Log.Info($"[Notifications] Reminder '{notification.Title}' scheduled for {notification.FireTime.ToString("yyyy-MM-dd HH:mm:ss zzz", CultureInfo.InvariantCulture)}: {notification.Text}");
        return true;
    }

    /// <summary>
    /// Drops every pending reminder, registers <paramref name="channel"/> and schedules <paramref name="notification"/>
    /// on it, as those three calls do one after another, with the file written once at the end.
    /// </summary>
    public bool Reschedule(NotificationChannel channel, ScheduledNotification notification)
    {
        _holdSaves = true;
        try
        {
            CancelAll();
            RegisterChannel(channel);
            return Schedule(notification);
        }
        finally
        {
            _holdSaves = false;
            Save();
        }
    }

    private static ReminderFile Load(string? path)
    {
        if (path is null || SafeFiles.KindOf(path) == FileKind.Missing)
        {
            return new ReminderFile();
        }

        // A pipe or device in the file's place would block or never end: set it aside unread.
        var kind = SafeFiles.TargetKindOf(path);
        if (kind != FileKind.Regular)
        {
            SetAside(path, $"it is {SafeFiles.Describe(kind)}");
            return new ReminderFile();
        }

        try
        {
            var bytes = SafeFiles.TryReadText(path, MaxFileBytes, out var problem);
            if (bytes is null)
            {
                SetAside(path, problem);
                return new ReminderFile();
            }

            var json = bytes.AsSpan();
            if (json.StartsWith("\uFEFF"u8))
            {
                json = json[3..];
            }

            var data = JsonSerializer.Deserialize(json, ReminderJsonContext.Default.ReminderFile);
            if (data is not null)
            {
                data.Channels ??= new();
                data.Pending ??= new();
                data.Channels.RemoveAll(static c => c is null);
                data.Pending.RemoveAll(static n => n is null);
                return data;
            }
        }
        catch (JsonException ex)
        {
            SetAside(path, $"line {Engine.Assets.JsonText.Line(ex) ?? 1}: {Engine.Assets.JsonText.Reason(ex)}");
            return new ReminderFile();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[Notifications] '{path}' cannot be read ({ex.Message}); the reminders start empty.");
            return new ReminderFile();
        }

        SetAside(path, "it holds no schedule");
        return new ReminderFile();
    }

    private static void SetAside(string path, string reason)
    {
        try
        {
            var aside = SafeFiles.SetAside(path);
            Log.Warning($"[Notifications] '{path}' is damaged ({reason}); kept as '{aside}', the reminders start empty.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[Notifications] '{path}' is damaged ({reason}) and cannot be set aside ({ex.Message}); the reminders start empty.");
        }
    }

    private void Save()
    {
        if (_path is null || _holdSaves)
        {
            return;
        }

        // Write beside the file and swap, so a crash never leaves half a schedule.
        var temp = _path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            using (var stream = SafeFiles.CreateFresh(temp))
            {
                JsonSerializer.Serialize(stream, _data, ReminderJsonContext.Default.ReminderFile);
            }

            // The rename replaces a link in the file's place rather than writing through it.
            if (SafeFiles.KindOf(_path) is FileKind.Directory or FileKind.Special)
            {
                SafeFiles.SetAside(_path);
            }

            File.Move(temp, _path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // No empty temporary file is left behind (a full disk); the next change tries again.
            try
            {
                File.Delete(temp);
            }
            catch (Exception gone) when (gone is IOException or UnauthorizedAccessException)
            {
                // Harmless: the next write replaces it.
            }

            if (WriteFailures.Report(_path))
            {
                Log.Warning($"[Notifications] Reminders cannot be written to '{_path}' ({ex.Message}); they are kept in memory, and the next change tries again.");
            }
        }
    }
}
