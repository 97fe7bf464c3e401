using Gravemarch.Engine;

namespace Gravemarch.Zombies;

/// <summary>On a zombie the bird boss has already snatched; it is never snatched again.</summary>
public sealed class CaughtByBossBirdMarker : Component
{
}
