using Gravemarch.Engine;
using Gravemarch.Progress;
using Gravemarch.UI;

namespace Gravemarch.Level;

/// <summary>Shows the level's title banner: the boss banner on a world's last level, the normal one otherwise.</summary>
public sealed class LevelInfoFactory : Component
{
    public UI_LevelInfo? normalLevelInfo;
    public UI_LevelInfo? bossLevelInfo;

    /// <summary>The banner of level <paramref name="levelIndex"/> of <paramref name="world"/>, numbered <paramref name="absoluteLevel"/> + 1.</summary>
    public UI_LevelInfo? SpawnLevelInfo(WorldData? world, int levelIndex, int absoluteLevel)
    {
        var isBoss = world is not null && levelIndex + 1 == world.levels.Count;
        var template = isBoss ? bossLevelInfo : normalLevelInfo;
        if (template is null) return null;
        var banner = Instantiate(template);
        banner.Initialize(absoluteLevel + 1, isBoss);
        return banner;
    }
}
