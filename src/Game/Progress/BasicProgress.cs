using Gravemarch.Engine;

namespace Gravemarch.Progress;

/// <summary>
/// Where the player is: world, level in that world and levels done over all worlds. The counters live in
/// the player record, so every change is part of the next save.
/// </summary>
public sealed class BasicProgress : Singleton<BasicProgress>
{
    public int CurrentWorld
    {
        get => Record.currentWorld;
        private set => Record.currentWorld = value;
    }

    public int CurrentLevel
    {
        get => Record.currentLevel;
        private set => Record.currentLevel = value;
    }

    public int CurrentAbsoluteLevel
    {
        get => Record.currentAbsoluteLevel;
        private set => Record.currentAbsoluteLevel = value;
    }

    /// <summary>Whether the current level is the last (boss) level of <paramref name="world"/>.</summary>
    public bool IsCurrentLevelBoss(WorldData? world) =>
        world is not null && LevelProgression.IsLastLevel(CurrentLevel, world.levels.Count);

    /// <summary>Moves on one level (and world) after a won or skipped level, and saves.</summary>
    public void OnLevelCompleted(AllWorldsData? worlds)
    {
        var world = worlds?.GetWorldById(CurrentWorld);
        if (worlds is null || world is null)
            Log.Error($"[Progress] World {CurrentWorld} is not in the world catalogue; progress stays where it is.");
        else
            LevelProgression.Advance(Record, world.levels.Count, worlds.WorldsCount);
        // Also the one write of a won level's stars and money, so it happens even when progress cannot move.
        UserPreferences.instance?.Save();
    }

    protected override void Awake() => LevelProgression.RepairIfNegative(Record);

    // After the record's manager is gone (application end) changes go to a throw-away record.
    private static PlayerData Record => UserPreferences.instance?.playerData ?? new PlayerData();
}
