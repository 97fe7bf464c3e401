using System.Numerics;
using Gravemarch.Engine;
using Gravemarch.Engine.Physics;
using Gravemarch.Engine.Rendering;
using Gravemarch.Zombies;

namespace Gravemarch.Bosses;

/// <summary>
/// The war boss's shell: thrown straight up at <see cref="bulletVelocity"/>, it slides sideways at an even pace so that
/// it comes down through the target's height exactly above the target, and blows up there whatever it has reached.
/// </summary>
public sealed class WarWorldBossBulletBehaviour : Component, IFixedUpdatable
{
    public const float EXPLOSION_LIFETIME = 3f;

    private const int MAX_HITS = 64;

    public float bulletVelocity = 10f;

    public Vector3 target;

    public float shootX;

    public float currentBulletVelocity;

    public float flyTime;

    public float currentTime;

    public ParticleSystem? explosionParticlesPrefab;

    /// <summary>Its radius is the blast radius.</summary>
    public CircleCollider2D? rangeCollider;

    public LayerMask zombieLayerMask;

    [NonSerialized] private bool flying;

    [NonSerialized] private readonly Collider2D[] hits = new Collider2D[MAX_HITS];

    [NonSerialized] private readonly HashSet<ZombieCharacter> killed = new();

    // The boss that fired it and the pool it goes back to when spent; a shell placed otherwise is destroyed.
    [NonSerialized] private WarWorldBossBehaviour? boss;
    [NonSerialized] private Hazards.TemplatePool? pool;

    public bool IsFlying => flying;

    internal void FiredBy(WarWorldBossBehaviour boss, Hazards.TemplatePool pool)
    {
        this.boss = boss;
        this.pool = pool;
    }

    public void SetTarget(Vector3 position)
    {
        target = position;
        shootX = Transform.Position.X;
        currentBulletVelocity = bulletVelocity;
        currentTime = 0f;
        flyTime = GetFlyTime();
        // An unreachable point leaves the shell to be removed at the end of the frame, without a blast.
        flying = flyTime > 0f;
    }

    private float GetFlyTime()
    {
        var v = bulletVelocity;
        var g = MathF.Abs(Physics2D.gravity.Y);
        var dy = target.Y - Transform.Position.Y;
        if (g == 0f)
        {
            // Without gravity the shell would never come down.
            Log.Error($"{SceneObject.Name}: a shell cannot fly an arc without gravity.");
            Spent();
            return 0f;
        }
        var d = (-2f * v) * (-2f * v) - 4f * g * (2f * dy);
        if (d < 0f)
        {
            Spent();
            return 0f;
        }
        var root = MathF.Sqrt(d);
        return MathF.Max((2f * v - root) / (2f * g), (2f * v + root) / (2f * g));
    }

    public void FixedUpdate()
    {
        if (!flying) return;
        var dt = Time.fixedDeltaTime;
        currentTime += dt;
        var x = shootX + (target.X - shootX) * Math.Clamp(currentTime / flyTime, 0f, 1f);
        currentBulletVelocity += dt * Physics2D.gravity.Y;
        Transform.Position = new Vector2(x, Transform.Position.Y + currentBulletVelocity * dt);
        var heading = new Vector2((target.X - shootX) / flyTime, currentBulletVelocity);
        if (heading.LengthSquared() > 0f)
        {
            heading = Vector2.Normalize(heading);
            Transform.Rotation = MathF.Atan2(heading.Y, heading.X) * 57.29578f - 90f;
        }
        if (flyTime <= currentTime) Explode();
    }

    public void Explode()
    {
        flying = false;
        Front.ScreenShake.Explosion();
        var at = Transform.Position;
        var radius = rangeCollider is not null ? rangeCollider.Radius : 0f;
        var count = Physics2D.OverlapCircleNonAlloc(at, radius, hits, zombieLayerMask.Value);
        killed.Clear();
        for (var i = 0; i < count; i++)
        {
            var collider = hits[i];
            hits[i] = null!;
            if (collider == null || collider.SceneObject.GetComponent<ZombieController>() is null) continue;
            var zombie = collider.SceneObject.GetComponent<ZombieCharacter>();
            // A zombie with several colliders in the blast dies once.
            if (zombie is null || !zombie.IsAlive || !killed.Add(zombie)) continue;
            zombie.OnZombieKilledByRocket();
        }
        killed.Clear();
        if (explosionParticlesPrefab is not null)
        {
            if (boss) boss!.Blast(explosionParticlesPrefab.SceneObject, at, EXPLOSION_LIFETIME);
            else
            {
                var blast = Instantiate(explosionParticlesPrefab, at, 0f);
                Destroy(blast.SceneObject, EXPLOSION_LIFETIME);
            }
        }
        Spent();
    }

    /// <summary>Gone at the end of the frame: back to the boss's pool, or destroyed.</summary>
    private void Spent()
    {
        if (pool is not null && boss) pool.Give(SceneObject);
        else Destroy(SceneObject);
    }
}
