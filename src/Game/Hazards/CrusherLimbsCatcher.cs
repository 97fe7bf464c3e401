using System.Numerics;
using Gravemarch.Engine;
using Gravemarch.Engine.Physics;
using Gravemarch.Zombies;

namespace Gravemarch.Hazards;

/// <summary>Impales the severed heads of crushed zombies on the spikes: a head entering it sticks at a random height.</summary>
public sealed class CrusherLimbsCatcher : Component, ITriggerHandler2D
{
    [NonSerialized]
    private BoxCollider2D? boxCollider;

    [NonSerialized]
    private int ragdollLayer;

    protected override void Awake()
    {
        boxCollider = GetComponent<BoxCollider2D>();
        ragdollLayer = Layers.NameToLayer("ZombieRagdoll");
    }

    /// <summary>Marks the heads among a new ragdoll's limbs, once each, so a catcher can take them.</summary>
    public static void MarkLimbsToCatch(IEnumerable<SceneObject> limbs) => CrushedLimbMarker.MarkLimbsToCatch(limbs);

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (other.SceneObject.Layer != ragdollLayer) return;
        var marker = other.SceneObject.GetComponent<CrushedLimbMarker>();
        if (marker is null || marker.alreadyAttachedToSpikes) return;
        marker.DisconnectFromRagdoll();
        marker.ChangeTransformParent(Transform);
        var bounds = boxCollider?.Bounds ?? new Bounds2D(Transform.Position, Transform.Position);
        var y = Rng.Range(bounds.Min.Y, bounds.Max.Y);
        marker.SetTransformPosition(new Vector3(marker.Transform.Position.X, y, 0f));
    }
}
