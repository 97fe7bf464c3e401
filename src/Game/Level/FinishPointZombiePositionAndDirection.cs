namespace Gravemarch.Level;

/// <summary>One standing slot at the finish: its offset from the centre and the way the zombie faces there.</summary>
[Serializable]
public sealed class FinishPointZombiePositionAndDirection
{
    public float positionOffset;

    /// <summary>1 faces right, −1 left.</summary>
    public int lookingDirection = 1;
}
