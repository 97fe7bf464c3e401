using Gravemarch.Engine.Content;
using Gravemarch.Engine;

namespace Gravemarch.Progress;

/// <summary>Facts a level layout may carry about itself.</summary>
public sealed class LevelData : Component
{
    [Bound(1, 20)] public int zombiesSpawned = 5;

    public int ZombiesSpawned => zombiesSpawned;
}
