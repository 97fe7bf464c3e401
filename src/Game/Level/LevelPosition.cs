using Gravemarch.Engine;
using Gravemarch.Progress;

namespace Gravemarch.Level;

/// <summary>
/// Finds the world and level to play from the player record, repairing a position that the catalogue does
/// not hold (a record from a longer catalogue, or edited by hand) to the nearest level that exists.
/// </summary>
public static class LevelPosition
{
    private sealed class RunState
    {
        public LevelId? Chosen;
    }

    /// <summary>A level chosen on the command line; it replaces the record's position in memory, once per run.</summary>
    public static LevelId? ChosenLevel
    {
        get => Runtime.Current.Service<RunState>().Chosen;
        set => Runtime.Current.Service<RunState>().Chosen = value;
    }

    /// <summary>The world to play, with the record's position made valid for it; null when the catalogue is empty.</summary>
    public static WorldData? Resolve(AllWorldsData? worlds)
    {
        var record = UserPreferences.instance?.playerData;
        if (worlds is null || worlds.WorldsCount == 0 || record is null)
        {
            Log.Error("[Level] The world catalogue is missing or empty: no level can be played.");
            return null;
        }
        var moved = false;
        if (ChosenLevel is { } chosen)
        {
            record.currentWorld = chosen.World;
            record.currentLevel = chosen.LevelIndex;
            ChosenLevel = null;
            moved = true;
        }
        var world = worlds.GetWorldById(record.currentWorld);
        var level = record.currentLevel;
        if (world is null || level < 0 || level >= world.levels.Count)
        {
            var nearest = world ?? (record.currentWorld < 1 ? worlds.worldDatas[0] : worlds.worldDatas[^1]);
            var nearestLevel = Math.Clamp(level, 0, nearest.levels.Count - 1);
            if (world is null && record.currentWorld > nearest.WorldId) nearestLevel = nearest.levels.Count - 1;
            if (world is null && record.currentWorld < 1) nearestLevel = 0;
            Log.Error($"[Level] The saved position, world {record.currentWorld} level {level + 1}, is not in the catalogue; " +
                $"playing world {nearest.WorldId} level {nearestLevel + 1} instead.");
            world = nearest;
            record.currentWorld = nearest.WorldId;
            record.currentLevel = nearestLevel;
            moved = true;
        }
        if (moved) record.currentAbsoluteLevel = AbsoluteLevel(worlds, world.WorldId, record.currentLevel);
        return world;
    }

    /// <summary>Levels before this one over all worlds, counting the catalogue in order.</summary>
    public static int AbsoluteLevel(AllWorldsData worlds, int worldId, int level)
    {
        var count = 0;
        foreach (var w in worlds.worldDatas)
        {
            if (w.WorldId == worldId) return count + level;
            count += w.levels.Count;
        }
        return count + level;
    }
}
