using Gravemarch.Engine;
using Gravemarch.Engine.Physics;
using Gravemarch.Zombies;

namespace Gravemarch.Core;

/// <summary>A trigger area in a level layout that tells the zombies entering it.</summary>
public sealed class ControllPoint : Component, ITriggerHandler2D
{
    public void OnTriggerEnter2D(Collider2D other)
        => other.SceneObject.GetComponentInParent<ZombieCharacter>()?.OnControllPointReached(this);
}
