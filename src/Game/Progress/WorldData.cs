using Gravemarch.Engine;
using Gravemarch.Engine.Content;

namespace Gravemarch.Progress;

/// <summary>One world: its levels in play order, the last being the boss level, and its boss.</summary>
public sealed class WorldData : DataAsset
{
    /// <summary>The world's number; ids run from 1 without gaps.</summary>
    [Bound(1, 1000)] public int WorldId;

    /// <summary>Resource paths of the level layouts, in play order. Layouts are loaded only when played.</summary>
    public List<string> levels = [];

    public BossData bossData = new();

    /// <summary>The layout template of the level at <paramref name="index"/>, or null (logged) when it cannot be loaded.</summary>
    public SceneObject? LoadLevel(int index)
    {
        if (index < 0 || index >= levels.Count)
        {
            Log.Error($"World {WorldId} has no level {index} (it has {levels.Count}).");
            return null;
        }
        return Resources.Load<SceneObject>(levels[index]);
    }

    protected override void OnLoaded()
    {
        if (WorldId < 1)
            throw new FormatException("WorldId must be 1 or more");
        if (levels is null || levels.Count == 0)
            throw new FormatException("a world needs at least one level (the last is its boss level)");
        if (levels.Any(string.IsNullOrWhiteSpace))
            throw new FormatException("every level needs a resource path");
        bossData ??= new BossData();
    }
}
