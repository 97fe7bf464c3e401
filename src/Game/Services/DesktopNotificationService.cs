/*
 * Keeps the reminders in a JSON file and holds no copy of them in memory, so each call works from
 * what is on disk. Changing calls go through Change, which reads the file, applies one edit and
 * writes the whole of it back; queries use Read alone. Whether a reminder is pending or delivered
 * is not stored but worked out by comparing its fire time with the clock. A channel must be
 * registered before a notification can be sent or updated on it, since HasChannel refuses unknown
 * ids.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Gravemarch.Engine;

namespace Gravemarch.Services;

/// <summary>
/// The desktop notification service: channels and notifications live in "notifications.json" in the data
/// directory, so reminders outlive the run. A notification whose time has come counts as standing in the tray
/// until displayed notifications are cleared. A damaged file is moved aside and the service starts empty; a file
/// that cannot be written is logged and the game goes on.
/// </summary>
public sealed class DesktopNotificationService : INotificationService
{
    public const string FILE_NAME = "notifications.json";
    public const string DAMAGED_SUFFIX = ".damaged-";

    /// <summary>
    /// Shared by reading and writing so that both agree on the property names. Enum values are
    /// written by name, so a channel's importance appears as "High" and not as a number.
    /// </summary>
    private static readonly JsonSerializerOptions Json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        WriteIndented = true,
        Converters = { new JsonStringEnumConverter() },
    };

    /// <summary>
    /// Called anew for each use of FilePath, so the file follows the directory if that changes.
    /// </summary>
    private readonly Func<string> directory;
    private readonly Func<DateTime> now;

    /// <summary>
    /// Both values are passed as lambdas to put off the lookup. NotificationManager's run state
    /// creates this service in a field initializer, so asking for NotificationManager.Now directly
    /// here would need that state while it is still being built.
    /// </summary>
    public DesktopNotificationService()
        : this(() => DataPaths.PersistentDataPath, () => NotificationManager.Now())
    {
    }

    public DesktopNotificationService(Func<string> directory, Func<DateTime> now)
    {
        this.directory = directory;
        this.now = now;
    }

    public string FilePath => Path.Combine(directory(), FILE_NAME);

    /// <summary>
    /// Replaces a channel with the same id, so registering at every start leaves one entry and
    /// brings its settings up to date.
    /// </summary>
    public void RegisterNotificationChannel(NotificationChannel channel) => Change(data =>
    {
        data.Channels.RemoveAll(c => c.Id == channel.Id);
        data.Channels.Add(channel);
    });

    public void CancelAllDisplayedNotifications()
    {
        // The clock is read once, so all entries are judged against the same moment. One due
        // exactly now is removed; later ones stay scheduled.
        var at = now();
        Change(data => data.Notifications.RemoveAll(n => n.FireTime.LocalDateTime <= at));
    }

    public int SendNotification(GameNotification notification, string channelId)
    {
        // Stays -1 if the file cannot be read, as Change then skips the edit, or if the channel is
        // unknown.
        var id = -1;
        Change(data =>
        {
            if (!HasChannel(data, channelId)) return;
            // One above the highest stored id: 3 and 7 give 8. The floor of 1 matters when
            // explicit ids are negative: a lone -5 would give -4, and 1 is used instead.
            id = data.Notifications.Count == 0 ? 1 : Math.Max(1, data.Notifications.Max(n => n.Id) + 1);
            Put(data, notification, channelId, id);
        });
        return id;
    }

    public void SendNotificationWithExplicitID(GameNotification notification, string channelId, int id) => Change(data =>
    {
        if (HasChannel(data, channelId)) Put(data, notification, channelId, id);
    });

    /// <summary>Throws when the file cannot be read; the caller decides what that means.</summary>
    public NotificationStatus CheckScheduledNotificationStatus(int id)
    {
        var entry = Read().Notifications.Find(n => n.Id == id);
        if (entry is null) return NotificationStatus.Unknown;
        // A fire time equal to the clock already counts as delivered, the same boundary that
        // clearing and updating use.
        return entry.FireTime.LocalDateTime > now() ? NotificationStatus.Scheduled : NotificationStatus.Delivered;
    }

    public void UpdateScheduledNotification(int id, GameNotification notification, string channelId)
    {
        var at = now();
        Change(data =>
        {
            var entry = data.Notifications.Find(n => n.Id == id);
            // Only a reminder still to come may be replaced; a missing or delivered one is left
            // alone. The channel is checked last, so its error is logged only when there is
            // something to update.
            if (entry is null || entry.FireTime.LocalDateTime <= at || !HasChannel(data, channelId)) return;
            Put(data, notification, channelId, id);
        });
    }

    /// <summary>The stored notifications, oldest id first; empty when the file is missing or damaged.</summary>
    public IReadOnlyList<(int Id, string Channel, GameNotification Notification)> Scheduled() =>
        Read().Notifications.OrderBy(n => n.Id)
            .Select(n => (n.Id, n.Channel, new GameNotification
            {
                Title = n.Title,
                Text = n.Text,
                FireTime = n.FireTime.LocalDateTime,
                SmallIcon = n.SmallIcon,
                LargeIcon = n.LargeIcon,
            }))
            .ToList();

    public IReadOnlyList<NotificationChannel> Channels() => Read().Channels;

    private static bool HasChannel(FileData data, string channelId)
    {
        if (data.Channels.Exists(c => c.Id == channelId)) return true;
        Log.Error("Notifications: the channel '" + channelId + "' is not registered; the notification is not sent.");
        return false;
    }

    /// <summary>
    /// Removes any entry with this id before adding, which keeps ids unique and makes sending under
    /// a used id a replacement.
    /// </summary>
    private static void Put(FileData data, GameNotification notification, string channelId, int id)
    {
        data.Notifications.RemoveAll(n => n.Id == id);
        data.Notifications.Add(new Entry
        {
            Id = id,
            Channel = channelId,
            Title = notification.Title,
            Text = notification.Text,
            FireTime = new DateTimeOffset(DateTime.SpecifyKind(notification.FireTime, DateTimeKind.Local)),
            SmallIcon = notification.SmallIcon,
            LargeIcon = notification.LargeIcon,
        });
    }

    /// <summary>
    /// Reading and writing are guarded separately. After a failed read the edit is not run and
    /// nothing is written, so a file that is merely locked is not overwritten with an empty one.
    /// </summary>
    private void Change(Action<FileData> change)
    {
        FileData data;
        try
        {
            data = Read();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Notifications: " + FilePath + " cannot be read: " + e.Message);
            return;
        }
        change(data);
        try
        {
            AtomicFile.WriteAllText(FilePath, JsonSerializer.Serialize(data, Json));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Notifications: " + FilePath + " cannot be written: " + e.Message);
        }
    }

    /// <summary>
    /// Returns empty data for a missing or damaged file. Only JSON errors are caught: I/O and
    /// access errors reach the caller, and Change and the status query rely on that to tell an
    /// unreadable file from an empty one.
    /// </summary>
    private FileData Read()
    {
        var path = FilePath;
        if (!File.Exists(path)) return new FileData();
        var text = File.ReadAllText(path);
        string problem;
        try
        {
            var data = JsonSerializer.Deserialize<FileData>(text, Json);
            if (data is not null && IsWhole(data)) return data;
            problem = "its content is incomplete";
        }
        catch (JsonException e)
        {
            problem = "it is not valid JSON: " + e.Message;
        }
        // The damaged file is moved before empty data is returned, because the next Change writes
        // to the same path.
        var aside = MoveAside(path);
        Log.Error("Notifications: " + path + " is damaged (" + problem + "); "
                  + (aside is null ? "it could not be moved aside" : "it is kept as " + aside)
                  + " and the reminders start anew.");
        return new FileData();
    }

    /// <summary>
    /// Valid JSON can still hold explicit nulls, which override the property initializers, and the
    /// code above uses these members without null checks. A list that is absent from the file keeps
    /// its empty default and passes.
    /// </summary>
    private static bool IsWhole(FileData data) =>
        data.Channels is not null && data.Notifications is not null
        && data.Channels.TrueForAll(c => c is not null && !string.IsNullOrEmpty(c.Id))
        && data.Notifications.TrueForAll(n => n is not null && n.Channel is not null && n.Title is not null && n.Text is not null);

    private string? MoveAside(string path) => AtomicFile.MoveAside(path, now(), out _);

    private sealed class FileData
    {
        public List<NotificationChannel> Channels { get; set; } = new();

        public List<Entry> Notifications { get; set; } = new();
    }

    private sealed class Entry
    {
        public int Id { get; set; }

        public string Channel { get; set; } = "";

        public string Title { get; set; } = "";

        public string Text { get; set; } = "";

        public DateTimeOffset FireTime { get; set; }

        public string? SmallIcon { get; set; }

        public string? LargeIcon { get; set; }
    }
}
