using Gravemarch.Engine;

namespace Gravemarch.Services;

/// <summary>
/// Moves every attendance reminder to now plus its delay at each start, so only a player who stays away
/// long enough receives it.
/// </summary>
public sealed class AttendanceNotificationsManager : Component
{
    [SerializeField] internal List<NotificationAsset> _attendanceNotifications = new();

    public IReadOnlyList<NotificationAsset> AttendanceNotifications => _attendanceNotifications;

    protected override void Start()
    {
        foreach (var reminder in _attendanceNotifications)
        {
            if (reminder is null) continue;
            var notification = reminder.CreateNotification();
            var id = reminder.NotificationID;
            if (NotificationManager.IsNotificationScheduled(id)) NotificationManager.UpdateScheduledNotification(notification, id);
            else NotificationManager.RegisterNotificationExplicit(notification, id);
        }
    }
}
