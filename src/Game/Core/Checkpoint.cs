using Gravemarch.Engine;

namespace Gravemarch.Core;

/// <summary>Marks a place in a level layout; the zombies' start point carries one.</summary>
public sealed class Checkpoint : Component
{
}
