/*
 * Plain data that NotificationManager fills in and DesktopNotificationService stores as JSON,
 * where an empty Id makes the whole file count as damaged.
 */
namespace Gravemarch.Services;

/// <summary>A notification channel as the service registers it.</summary>
public sealed class NotificationChannel
{
    public string Id { get; set; } = "";

    public string Name { get; set; } = "";

    public string Description { get; set; } = "";

    public NotificationImportance Importance { get; set; } = NotificationImportance.Default;

    public bool EnableVibration { get; set; }

    public bool EnableLights { get; set; }
}
