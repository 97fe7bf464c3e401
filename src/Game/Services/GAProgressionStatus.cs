namespace Gravemarch.Services;

/// <summary>The state a progression event reports.</summary>
public enum GAProgressionStatus
{
    Undefined,
    Start,
    Complete,
    Fail,
}
