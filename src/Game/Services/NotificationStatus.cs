namespace Gravemarch.Services;

/// <summary>What the notification service knows of an id.</summary>
public enum NotificationStatus
{
    /// <summary>Nothing is known under the id: never sent, cancelled, or removed from the tray.</summary>
    Unknown,
    Scheduled,
    /// <summary>Its time has come and it stands in the tray.</summary>
    Delivered,
}
