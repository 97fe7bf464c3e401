using Gravemarch.Engine;

namespace Gravemarch.Utilities;

/// <summary>A marker for the level editor; it does nothing while the game runs.</summary>
public sealed class EditorStaticBatching : Component
{
}
