using System.Numerics;
using Gravemarch.Engine;
using Gravemarch.Engine.Animation;
using Gravemarch.Engine.Physics;
using Gravemarch.Engine.Rendering;

namespace Gravemarch.Zombies;

/// <summary>
/// An ice statue holding a copy of the zombie's look. It slides on, and shatters into a ragdoll on its first
/// impact after a short safe time, or at the end of its lifetime if it is touching something then.
/// </summary>
public sealed class FrozenZombie : Component, ICollisionHandler2D
{
    public const float SAFE_TIME = 0.25f;
    public const float SHATTER_FORCE = 500f;
    public const float SHATTER_RUNNING_MULTIPLIER = 50f;

    [SerializeField] private bool safeTime = true;
    [SerializeField] private Rigidbody2D? rgBody = null;
    [SerializeField] private ZombieRagdoll? ragdollPrefab = null;
    [SerializeField] private float maxLifeTime = 2f;
    [SerializeField] private SceneObject? visualTransform = null;
    [SerializeField] private ParticleSystem? iceBreakEffect = null;

    [NonSerialized] private bool shattered;

    public bool SafeTime => safeTime;

    public bool IsShattered => shattered;

    public Transform? VisualTransform => visualTransform ? visualTransform!.Transform : null;

    /// <summary>Puts the look inside the ice, still and facing the way the zombie faced.</summary>
    public void AddVisuals(SceneObject look)
    {
        var parent = visualTransform ? visualTransform!.Transform : Transform;
        look.Transform.SetParent(parent, worldPositionStays: false);
        var animator = look.GetComponent<Animator>();
        if (animator is not null)
        {
            animator.Enabled = false;
            Destroy(animator);
        }
        look.Transform.LocalPosition = Vector2.Zero;
        look.Transform.LocalScale = new Vector2(look.Transform.LocalScale.X < 0f ? -1f : 1f, 1f);
    }

    public void SetVelocity(Vector2 v)
    {
        if (rgBody is not null) rgBody.Velocity = v;
    }

    protected override void Start()
    {
        Invoke(nameof(EnableCollisions), SAFE_TIME);
        Invoke(nameof(DestroyAfterTime), maxLifeTime);
    }

    public void EnableCollisions() => safeTime = false;

    /// <summary>A statue still in the air when its time is up waits for its landing.</summary>
    public void DestroyAfterTime()
    {
        var collider = GetComponent<Collider2D>();
        if (collider is not null && collider.IsTouchingLayers()) DestroyFrozenZombie();
    }

    public void OnCollisionEnter2D(Collision2D collision)
    {
        if (!safeTime) DestroyFrozenZombie();
    }

    public void DestroyFrozenZombie()
    {
        // One statue shatters once, even when its object lists this rule more than once.
        if (shattered || SceneObject.GetComponents<FrozenZombie>().Any(f => f.shattered)) return;
        shattered = true;
        var position = Transform.Position;
        var rotation = Transform.Rotation;
        if (iceBreakEffect is not null) Instantiate(iceBreakEffect, position, rotation);
        if (ragdollPrefab is null) Log.Error($"{SceneObject.Path}: the frozen statue has no ragdoll to shatter into.");
        else
        {
            var ragdoll = Instantiate(ragdollPrefab, position, rotation);
            ragdoll.BlowUpZombieRagdoll(rgBody?.Velocity ?? Vector2.Zero, SHATTER_FORCE, SHATTER_RUNNING_MULTIPLIER);
        }
        Destroy(SceneObject);
    }
}
