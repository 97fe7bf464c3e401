using Gravemarch.Engine;

namespace Gravemarch.Core;

/// <summary>A marker a level layout may carry.</summary>
public sealed class LevelCheckpoints : Component
{
}
