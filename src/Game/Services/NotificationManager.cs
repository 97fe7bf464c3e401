/*
 * Registers the channel in Awake and clears delivered reminders in Start; the static methods then
 * send through whichever service the current run holds. The desktop service refuses notifications
 * on an unregistered channel, so Awake has to come before the first send.
 */
using Gravemarch.Engine;

namespace Gravemarch.Services;

/// <summary>Owns the game's one notification channel and the send and update calls on it.</summary>
public sealed class NotificationManager : Component
{
    public const string NOTIFICATIONS_CHANNEL = "brackenfell_notifications";
    public const string NOTIFICATIONS_CHANNEL_NAME = "Gravemarch Notifications";
    public const string SMALL_ICON = "icon_0";
    public const string LARGE_ICON = "icon_1";

    /// <summary>
    /// Kept per run through Runtime.Current, so replacing the service or clock in one run does not
    /// affect another.
    /// </summary>
    private sealed class RunState
    {
        public INotificationService Service = new DesktopNotificationService();
        public Func<DateTime> Now = () => DateTime.Now;
    }

    private static RunState Run => Runtime.Current.Service<RunState>();

    /// <summary>The platform's service; the desktop keeps its reminders in the data directory.</summary>
    public static INotificationService Service { get => Run.Service; set => Run.Service = value; }

    /// <summary>Test seam: the local clock reminders are scheduled from.</summary>
    public static Func<DateTime> Now { get => Run.Now; set => Run.Now = value; }

    protected override void Awake()
    {
        DontDestroyOnLoad(SceneObject);
        Service.RegisterNotificationChannel(new NotificationChannel
        {
            Id = NOTIFICATIONS_CHANNEL,
            Name = NOTIFICATIONS_CHANNEL_NAME,
            Description = NOTIFICATIONS_CHANNEL_NAME,
            Importance = NotificationImportance.High,
            EnableVibration = true,
            EnableLights = true,
        });
    }

    /// <summary>
    /// Removes only what has already fired; reminders still to come are kept.
    /// </summary>
    protected override void Start() => Service.CancelAllDisplayedNotifications();

    public static int RegisterNotification(GameNotification notification)
        => Service.SendNotification(SetNotificationIcons(notification), NOTIFICATIONS_CHANNEL);

    public static void RegisterNotificationExplicit(GameNotification notification, int id)
        => Service.SendNotificationWithExplicitID(SetNotificationIcons(notification), NOTIFICATIONS_CHANNEL, id);

    /// <summary>
    /// Changes the object it is given and returns that same object, which lets the send methods use
    /// it inline.
    /// </summary>
    public static GameNotification SetNotificationIcons(GameNotification notification)
    {
        notification.SmallIcon = SMALL_ICON;
        notification.LargeIcon = LARGE_ICON;
        return notification;
    }

    /// <summary>
    /// Does nothing unless the id is still pending, so an unknown or delivered reminder is not
    /// revived here.
    /// </summary>
    public static void UpdateScheduledNotification(GameNotification notification, int id)
    {
        if (IsNotificationScheduled(id)) Service.UpdateScheduledNotification(id, notification, NOTIFICATIONS_CHANNEL);
    }

    /// <summary>A query that fails counts as not scheduled, so the reminder is sent anew.</summary>
    public static bool IsNotificationScheduled(int id)
    {
        // The desktop service lets read errors out of its status query, and they end here as
        // false.
        try
        {
            return Service.CheckScheduledNotificationStatus(id) == NotificationStatus.Scheduled;
        }
        catch (Exception)
        {
            return false;
        }
    }
}
