using Gravemarch.Core;
using Gravemarch.Engine;
using Gravemarch.Engine.Content;
using Gravemarch.Engine.Physics;
using Gravemarch.Engine.Rendering;
using Gravemarch.Zombies;

namespace Gravemarch.Bosses;

/// <summary>A boss's health: every hit costs one point, the bar shows what is left, the last hit defeats it.</summary>
public sealed class BossEnemy : EnemyController
{
    [Bound(1, 1000)] public int maxHealth = 3;

    [SerializeField] private int currentHealth = 3;

    public SpriteRenderer? healthBar;

    /// <summary>Effect spawned at every hit; optional.</summary>
    public ParticleSystem? bulletHit;

    /// <summary>Played once at the defeat, on a copy that outlives the boss.</summary>
    public ParticleSystem? destroyedEffect;

    public SceneObject? particlesSpawnTransform;

    /// <summary>Receives the points left after every hit that does not defeat the boss.</summary>
    public CallbackList<int> OnHealthChanged = new();

    [NonSerialized] private bool listening;

    public bool IsAlive => currentHealth > 0;

    public int CurrentHealth => currentHealth;

    protected override void Start()
    {
        currentHealth = maxHealth;
        if (entity is not null && !listening)
        {
            entity.OnCollision += OnEntityHurt;
            listening = true;
        }
    }

    private void OnEntityHurt() => DealDamage(1);

    public void DealDamage(int damageCount)
    {
        if (damageCount > 0 && currentHealth > 0) Front.ScreenShake.BossHit();
        currentHealth -= damageCount;
        healthBar?.material.SetFloat("_FillValue", (float)currentHealth / (float)maxHealth);
        if (currentHealth <= 0)
        {
            if (destroyedEffect is not null)
            {
                destroyedEffect.Play();
                destroyedEffect.Transform.SetParent(null, worldPositionStays: true);
                Destroy(destroyedEffect.SceneObject, destroyedEffect.main.duration);
            }
            KillEnemy();
        }
        else
        {
            OnHealthChanged.Invoke(currentHealth);
        }
        GetComponent<NPCEntity>()?.PlayHitAnimation();
        if (bulletHit is not null)
        {
            var at = particlesSpawnTransform is not null ? particlesSpawnTransform.Transform.Position : Transform.Position;
            var hit = Instantiate(bulletHit, at, 0f);
            Destroy(hit.SceneObject, hit.main.duration);
        }
    }

    public void OnBulletHitEnemy(Collider2D bullet)
    {
        if (entity is not null && entity.IsDead) return;
        DealDamage(1);
        Destroy(bullet.SceneObject);
    }
}
