using Gravemarch.Engine;
using Gravemarch.Progress;
using Gravemarch.UI;

namespace Gravemarch.Level;

/// <summary>Shows the level's title banner: the boss banner on a world's last level, the normal one otherwise.</summary>
public sealed class LevelInfoFactory : Component
{
    public UI_LevelInfo? normalLevelInfo;
    public UI_LevelInfo? bossLevelInfo;

    public UI_LevelInfo? SpawnLevelInfo(WorldData? world)
    {
        var progress = BasicProgress.instance;
        if (progress is null) return null;
        var isBoss = progress.IsCurrentLevelBoss(world);
        var template = isBoss ? bossLevelInfo : normalLevelInfo;
        if (template is null) return null;
        var banner = Instantiate(template);
        banner.Initialize(progress.CurrentAbsoluteLevel + 1, isBoss);
        return banner;
    }
}
