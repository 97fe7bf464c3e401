namespace Gravemarch.Services;

/// <summary>One notification handed to the service: its texts, when it fires, and its icons if any.</summary>
public sealed class GameNotification
{
    public string Title { get; set; } = "";

    public string Text { get; set; } = "";

    /// <summary>Local date and time of delivery.</summary>
    public DateTime FireTime { get; set; }

    public string? SmallIcon { get; set; }

    public string? LargeIcon { get; set; }
}
