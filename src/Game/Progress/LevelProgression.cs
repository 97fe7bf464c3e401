namespace Gravemarch.Progress;

/// <summary>How the player's position in the record moves on; the record is the only state.</summary>
internal static class LevelProgression
{
    /// <summary>A broken absolute level restarts the player at the very beginning.</summary>
    public static void RepairIfNegative(PlayerData record)
    {
        if (record.currentAbsoluteLevel >= 0)
            return;
        record.currentLevel = 0;
        record.currentAbsoluteLevel = 0;
        record.currentWorld = 1;
    }

    public static bool IsLastLevel(int currentLevel, int levelsInWorld) => currentLevel + 1 == levelsInWorld;

    /// <summary>One level further: the next level of the world, else level 0 of the next world, else the end of content.</summary>
    public static void Advance(PlayerData record, int levelsInCurrentWorld, int worldsCount)
    {
        record.currentLevel += 1;
        record.currentAbsoluteLevel += 1;
        if (record.currentLevel < levelsInCurrentWorld)
            return;

        if (record.currentWorld == worldsCount)
            record.allLevelsCompleted = true;
        else
            record.currentWorld += 1;
        record.currentLevel = 0;
    }
}
