using Gravemarch.Engine.Physics;
using Gravemarch.Zombies;

namespace Gravemarch.Hazards;

/// <summary>Who may set a cannon off: any zombie, or only the one at the head of the crowd.</summary>
internal static class CannonTrigger
{
    public static bool Fires(Collider2D other, bool onlyFirstCanShoot)
    {
        var character = other.SceneObject.GetComponent<ZombieCharacter>();
        if (character is null) return false;
        if (!onlyFirstCanShoot) return true;
        var leader = Engine.SceneObject.FindObjectOfType<ZombieCrowd>()?.Leader;
        return leader is not null && leader == other.SceneObject.GetComponent<ZombieController>();
    }
}
