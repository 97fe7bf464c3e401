namespace Gravemarch.Progress;

/// <summary>A world's boss as the boss list shows it.</summary>
[Serializable]
public sealed class BossData
{
    /// <summary>The boss's display name.</summary>
    public string BossName = "";

    /// <summary>Resource path of the boss's picture.</summary>
    public string BossImage = "";
}
