/*
 * Runs a toxic death as one timed sequence. Initialize passes the dead zombie's velocity to the
 * body, animator and ragdoll, then starts the Acid routine. Acid waits out the slide, removes the
 * moving parts, cross-fades the toxic sprites into the skeleton through SkeletonReveal, and hands
 * the limbs to the ragdoll. Phase follows these steps, and missing references are skipped.
 */
using System.Collections;
using System.Numerics;
using Gravemarch.Engine;
using Gravemarch.Engine.Animation;
using Gravemarch.Engine.Physics;
using Gravemarch.Engine.Rendering;
using Gravemarch.Utilities;

namespace Gravemarch.Zombies;

/// <summary>
/// A zombie hit by toxic waste: it slides on half a second, dissolves into its skeleton and then collapses
/// into a ragdoll, with acid fumes that stop soon after.
/// </summary>
public sealed class ToxicZombie : Component
{
    public const float MAX_SLIDE_X = 2f;
    public const float SLIDE_TIME = 0.5f;
    public const float REVEAL_SPEED = 2f;
    public const float FUMES_STOP_DELAY = 0.1f;

    [SerializeField] private SpriteRenderer[] skeletonRenderers = [];
    [SerializeField] private SpriteRenderer[] toxicRenderers = [];
    [SerializeField] private ZombieRagdoll? zombieRagdoll = null;
    [SerializeField] private Rigidbody2D? zombieRigidBody = null;
    [SerializeField] private Animator? zombieAnimator = null;
    [SerializeField] private ParticleSystem? burningParticles = null;

    /// <summary>Which step of the dissolving the figure is in, for tests and tools.</summary>
    public string Phase { get; private set; } = "waiting";

    public void Initialize(Vector2 zombieVelocity)
    {
        var v = new Vector2(MathF.Min(zombieVelocity.X, MAX_SLIDE_X), zombieVelocity.Y);
        if (zombieRigidBody is not null) zombieRigidBody.Velocity = v;
        zombieAnimator?.SetFloat(ZombieCharacter.MovingAnimationKey, v.Length());
        // Orients the figure by the body's actual velocity, or by v when there is no body.
        zombieRagdoll?.OrientateZombie(zombieRigidBody?.Velocity ?? v);
        StartRoutine(Acid());
    }

    private IEnumerator Acid()
    {
        Phase = "sliding";
        yield return Wait.Seconds(SLIDE_TIME);

        if (zombieRigidBody is not null)
        {
            var vertical = new Vector2(0f, zombieRigidBody.Velocity.Y);
            zombieRigidBody.Velocity = vertical;
            Destroy(zombieRigidBody);
            zombieRigidBody = null;
        }
        // Collider and animator go as well, so the dissolving figure neither collides as a whole
        // nor has its limbs posed by a clip once the ragdoll takes over.
        var collider = GetComponent<Collider2D>();
        if (collider is not null) Destroy(collider);
        if (zombieAnimator is not null)
        {
            Destroy(zombieAnimator);
            zombieAnimator = null;
        }

        Phase = "dissolving";
        yield return SkeletonReveal();

        // These sprites have reached alpha 0 by now, so removing them does not show.
        foreach (var r in toxicRenderers)
        {
            if (r) Destroy(r.SceneObject);
        }
        if (zombieRagdoll is not null)
        {
            // The limbs must be dynamic before the blow-up, because forces do not move bodies of
            // another type. Inactive limbs are included.
            foreach (var body in zombieRagdoll.SceneObject.GetComponentsInChildren<Rigidbody2D>(includeInactive: true))
                body.BodyType = RigidbodyType2D.Dynamic;
            zombieRagdoll.BlowUpZombieRagdoll(Vector2.Zero, 0f, 50f);
        }
        Phase = "collapsed";

        yield return Wait.Seconds(FUMES_STOP_DELAY);
        burningParticles?.Stop(withChildren: true, ParticleSystemStopBehavior.StopEmitting);
        Phase = "fumes stopped";
    }

    private IEnumerator SkeletonReveal()
    {
        var a = 1f;
        while (a > 0f)
        {
            // At 2 per second the reveal takes about half a second. The last step may overshoot,
            // for example from 0.02 to -0.01, which is why SetAlpha clamps.
            a -= REVEAL_SPEED * Time.deltaTime;
            SetAlpha(skeletonRenderers, 1f - a);
            SetAlpha(toxicRenderers, a);
            yield return null;
        }
    }

    private static void SetAlpha(SpriteRenderer[] renderers, float alpha)
    {
        foreach (var r in renderers)
        {
            if (r) r.color = r.color.GetWithAlpha(Math.Clamp(alpha, 0f, 1f));
        }
    }
}
