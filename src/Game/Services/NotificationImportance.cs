namespace Gravemarch.Services;

/// <summary>How insistently a channel's notifications present themselves.</summary>
public enum NotificationImportance
{
    None,
    Low,
    Default,
    High,
}
