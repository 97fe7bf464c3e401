using Gravemarch.Engine;
using Gravemarch.Engine.Rendering;

namespace Gravemarch.Zombies;

/// <summary>Shifts a look's sprites by whole bands of drawing order, so looks never interleave.</summary>
public sealed class ZombieSorter : Component
{
    public const int ZOMBIE_LAYERS = 20;

    [SerializeField] private List<SpriteRenderer> bodyParts = new();

    public void SetZombieLayer(int id)
    {
        if (bodyParts.Count == 0) SceneObject.GetComponentsInChildren(bodyParts, includeInactive: true);
        foreach (var part in bodyParts)
        {
            if (part) part.sortingOrder += id * ZOMBIE_LAYERS;
        }
    }
}
