/*
 * On a trigger entry by an object on the Zombie layer, looks up the parent chain for the crusher
 * and has it shake the screen and show the blood.
 */
using Gravemarch.Engine;
using Gravemarch.Engine.Physics;

namespace Gravemarch.Hazards;

/// <summary>Bloodies its crusher's spikes when a zombie runs into them.</summary>
public sealed class CrusherSpikes : Component, ITriggerHandler2D
{
    public CrusherLimbsCatcher? limbsCatcher;

    [NonSerialized]
    private int zombieLayer;

    protected override void Awake() => zombieLayer = Layers.NameToLayer("Zombie");

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (other.SceneObject.Layer != zombieLayer) return;
        GetComponentInParent<CrusherBehaviour>()?.OnZombieKilledByCrusher();
    }
}
