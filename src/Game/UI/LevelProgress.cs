namespace Gravemarch.UI;

/// <summary>The state of one level's icon on the world's progress bar.</summary>
public enum LevelProgress
{
    Locked = 0,
    Unlocked = 1,
    Completed = 2,
}
