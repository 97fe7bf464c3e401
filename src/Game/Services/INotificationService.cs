namespace Gravemarch.Services;

/// <summary>The platform's local-notification service, by the roles the game uses.</summary>
public interface INotificationService
{
    void RegisterNotificationChannel(NotificationChannel channel);

    void CancelAllDisplayedNotifications();

    /// <summary>Sends under a new id and returns it; -1 when nothing was sent.</summary>
    int SendNotification(GameNotification notification, string channelId);

    void SendNotificationWithExplicitID(GameNotification notification, string channelId, int id);

    NotificationStatus CheckScheduledNotificationStatus(int id);

    void UpdateScheduledNotification(int id, GameNotification notification, string channelId);
}
