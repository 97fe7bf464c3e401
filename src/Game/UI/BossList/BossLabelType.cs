namespace Gravemarch.UI;

/// <summary>How a world's label in the boss list looks.</summary>
public enum BossLabelType
{
    /// <summary>Not reached yet.</summary>
    Default = 0,
    Defeated = 1,
    Current = 2,
}
