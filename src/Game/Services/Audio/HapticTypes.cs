namespace Gravemarch.Services;

/// <summary>The named haptics the game plays.</summary>
public enum HapticTypes
{
    Failure,
    Happy,
    MediumImpact,
}
