/*
 * Takes a crushed head from capture to removal. MarkLimbsToCatch adds the component;
 * DisconnectFromRagdoll then detaches the head and starts Release, which gives it back to physics,
 * unparents it and fades it through a tween that ends by destroying the object.
 */
using System.Collections;
using System.Numerics;
using Gravemarch.Engine;
using Gravemarch.Engine.Physics;
using Gravemarch.Engine.Rendering;
using Gravemarch.Engine.Tweening;
using Gravemarch.Utilities;

namespace Gravemarch.Zombies;

/// <summary>
/// On the head of a crushed ragdoll: the crusher's spikes impale it, later it drops to the ground and fades,
/// outliving the rest of its ragdoll.
/// </summary>
public sealed class CrushedLimbMarker : Component
{
    public const string HEAD = "head";

    public bool alreadyAttachedToSpikes;

    /// <summary>Marks the limbs named "head" that carry no marker yet; the other limbs are left alone.</summary>
    public static void MarkLimbsToCatch(IEnumerable<SceneObject> limbs)
    {
        foreach (var limb in limbs)
        {
            if (limb && limb.Name == HEAD && limb.GetComponent<CrushedLimbMarker>() is null) limb.AddComponent<CrushedLimbMarker>();
        }
    }

    public void DisconnectFromRagdoll()
    {
        // The search starts at the parent. With no parent or no ragdoll above, only the detaching
        // is skipped; the release still runs.
        var ragdoll = Transform.Parent?.SceneObject.GetComponentInParent<ZombieRagdoll>();
        ragdoll?.DisconnectLimbFromRagdoll(SceneObject);
        var body = GetComponent<Rigidbody2D>();
        // Physics stays off until Release, so gravity cannot pull the head away from where it is
        // held.
        if (body is not null) body.Simulated = false;
        alreadyAttachedToSpikes = true;
        StartRoutine(Release());
    }

    public void ChangeTransformParent(Transform? parent) => Transform.SetParent(parent, worldPositionStays: true);

    public void SetTransformPosition(Vector3 position) => Transform.Position = position.ToVector2();

    private IEnumerator Release()
    {
        yield return Wait.Once(Rng.Range(1f, 3f));
        SceneObject.Layer = Layers.NameToLayer(ZombieLayers.ZOMBIE_GROUND_COLLIDER);
        var body = GetComponent<Rigidbody2D>();
        if (body is not null)
        {
            body.Simulated = true;
            // Drops any speed kept from before the capture, so the head falls from rest.
            body.Velocity = Vector2.Zero;
        }
        Transform.SetParent(null, worldPositionStays: true);
        // A second random pause of 1 to 3 seconds leaves the head time to fall before it fades.
        yield return Wait.Once(Rng.Range(1f, 3f));
        Tween.ValueTo(this, Tween.Hash(
            "from", 1f,
            "to", 0f,
            "time", ZombieRagdoll.FADE_OUT_TIME,
            "onupdate", nameof(FadingOutTween),
            "oncomplete", nameof(OnFadeOutCompleted)));
    }

    public void FadingOutTween(float alpha)
    {
        var sprite = GetComponent<SpriteRenderer>();
        if (sprite is not null) sprite.color = sprite.color.GetWithAlpha(alpha);
    }

    public void OnFadeOutCompleted() => Destroy(SceneObject);
}
