using System.Collections;
using System.Numerics;
using Gravemarch.Engine;
using Gravemarch.Engine.Physics;
using Gravemarch.Engine.Rendering;
using Gravemarch.Engine.Tweening;
using Gravemarch.Utilities;

namespace Gravemarch.Zombies;

/// <summary>
/// A dead zombie's loose limbs (the root's direct children, jointed in the template): blown apart, maybe
/// dyed as burned and given blood or flames, then faded out and removed.
/// </summary>
public sealed class ZombieRagdoll : Component
{
    public const float fadeOutDelay = 2.0f;
    public const float FADE_OUT_TIME = 0.3f;

    public Color burnedSpriteColor = new(0.341f, 0.047f, 0.039f, 1f);
    public SceneObject? burningEffect;
    public SceneObject? bloodEffect;
    public SceneObject? crushedBloodEffect;

    [NonSerialized] private SpriteRenderer?[]? spriteRenderers;

    private sealed class RunState { public short LastGroup; }

    // Dead zombies fall through one another (their layer ignores itself), so a crowd killed at one spot lies on
    // the floor instead of piling into a tower; one ragdoll's own limbs still hit each other through their group.
    protected override void Awake()
    {
        var run = Runtime.Current.Service<RunState>();
        run.LastGroup = run.LastGroup == short.MaxValue ? (short)1 : (short)(run.LastGroup + 1);
        foreach (var c in SceneObject.GetComponentsInChildren<Collider2D>(includeInactive: true)) c.CollisionGroup = run.LastGroup;
    }

    public IReadOnlyList<SpriteRenderer?>? SpriteRenderers => spriteRenderers;

    public void BlowUpZombieRagdoll(Vector2 runningVelocity, float blowUpForce, float blowUpRunningMultiplier)
    {
        OrientateZombie(runningVelocity);
        var rootPosition = Transform.Position;
        var angle = Transform.Rotation * MathF.PI / 180f;
        foreach (var body in SceneObject.GetComponentsInChildren<Rigidbody2D>(includeInactive: true))
        {
            var offset = body.Transform.Position - rootPosition;
            var d = offset == Vector2.Zero ? Vector2.Zero : Vector2.Normalize(offset);
            d = Rotate(d, -angle);
            d = new Vector2(d.X * Rng.Range(0.1f, 0.8f), d.Y * Rng.Range(0.5f, 2f));
            d = Rotate(d, angle);
            if (blowUpForce > 0f) body.AddForce(d * Rng.Range(blowUpForce - 50f, blowUpForce + 50f));
            body.AddForce(runningVelocity * blowUpRunningMultiplier);
            body.AddTorque(Rng.Range(-10f, 10f));
        }
        StartRoutine(FadeOutAfterDelay());
    }

    /// <summary>Faces the ragdoll the way the zombie ran; a standing zombie keeps the template's facing.</summary>
    public void OrientateZombie(Vector2 runningVelocity)
    {
        var s = Transform.LocalScale;
        Transform.LocalScale = new Vector2(s.X * (runningVelocity.X < 0f ? -1f : 1f), s.Y);
    }

    /// <summary>Tears off the smallest whole number of limbs at least the ratio of them.</summary>
    public void SevereZombieRagdoll(float severeRatio)
    {
        severeRatio = Math.Clamp(severeRatio, 0f, 1f);
        var bodies = SceneObject.GetComponentsInChildren<Rigidbody2D>(includeInactive: true).ToList();
        var n = bodies.Count;
        for (var k = 0; k < severeRatio * n && bodies.Count > 0; k++)
        {
            var i = Rng.Range(0, bodies.Count);
            var limb = bodies[i];
            bodies.RemoveAt(i);
            Destroy(limb.SceneObject);
        }
    }

    public void AddBloodEffect() => AddEffect(bloodEffect, Transform);

    public void AddCrushedBloodEffect() => AddEffect(crushedBloodEffect, Transform);

    public void ColorRagdollAsBurned()
    {
        CollectSpriteRenderers();
        foreach (var r in spriteRenderers!)
        {
            if (r) r!.color = burnedSpriteColor;
        }
    }

    public void AddFlamesEffect()
    {
        var head = Transform.FindDeepChild("head");
        if (head is null)
        {
            Log.Warning($"{SceneObject.Path}: the ragdoll has no limb named \"head\" to set on fire.");
            return;
        }
        AddEffect(burningEffect, head);
    }

    public void SetRagdollToBurning()
    {
        ColorRagdollAsBurned();
        AddFlamesEffect();
    }

    public SceneObject[] GetRagdollLimbs() => Transform.Children.Select(c => c.SceneObject).ToArray();

    /// <summary>A limb taken away (impaled on spikes) is no longer faded with the rest.</summary>
    public void DisconnectLimbFromRagdoll(SceneObject limb)
    {
        if (spriteRenderers is null) return;
        var own = limb.GetComponent<SpriteRenderer>();
        if (own is null) return;
        for (var i = 0; i < spriteRenderers.Length; i++)
        {
            if (ReferenceEquals(spriteRenderers[i], own))
            {
                spriteRenderers[i] = null;
                return;
            }
        }
    }

    private IEnumerator FadeOutAfterDelay()
    {
        yield return Wait.Seconds(fadeOutDelay);
        FadeOutRagdoll();
    }

    public void FadeOutRagdoll()
    {
        CollectSpriteRenderers();
        Tween.ValueTo(this, Tween.Hash(
            "from", 1f,
            "to", 0f,
            "time", FADE_OUT_TIME,
            "onupdate", nameof(FadeOutRagdollTween),
            "oncomplete", nameof(OnFadeOutCompleted)));
    }

    /// <summary>Only the alpha changes, so a burned tint stays to the end.</summary>
    public void FadeOutRagdollTween(float alpha)
    {
        if (spriteRenderers is null) return;
        foreach (var r in spriteRenderers)
        {
            if (r) r!.color = r.color.GetWithAlpha(alpha);
        }
    }

    public void OnFadeOutCompleted() => Destroy(SceneObject);

    private void CollectSpriteRenderers()
        => spriteRenderers ??= SceneObject.GetComponentsInChildren<SpriteRenderer>(includeInactive: true);

    private static void AddEffect(SceneObject? template, Transform parent)
    {
        if (template is not null) Instantiate(template, parent);
    }

    private static Vector2 Rotate(Vector2 v, float radians)
    {
        var (sin, cos) = MathF.SinCos(radians);
        return new Vector2(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos);
    }
}
