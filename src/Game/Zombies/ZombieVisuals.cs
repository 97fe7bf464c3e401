using Gravemarch.Engine;

namespace Gravemarch.Zombies;

/// <summary>On the root of every look: the death figures made of that look.</summary>
public sealed class ZombieVisuals : Component
{
    public SceneObject? ragdollPrefab;
    public SceneObject? frozenRagdollPrefab;
    public SceneObject? toxicRagdollPrefab;
    public SceneObject? electrocutedRagdollPrefab;
}
