/*
 * Checks how a boss loses health and what follows from it: level reactions, the health bar, the
 * defeat effect and the death event. MakeBoss wires a whole boss on the shared host; the tests
 * then hit it through the entity's collision callback, DealDamage or a bullet, and read the health
 * or the recorded reactions. Damage acts within the call, while destroyed objects are checked
 * after a step.
 */
using Gravemarch.Bosses;
using Gravemarch.Core;
using Gravemarch.Engine;
using Gravemarch.Engine.Content;
using Gravemarch.Engine.Physics;
using Gravemarch.Engine.Rendering;
using Gravemarch.Zombies;

namespace Gravemarch.Game.Tests.Bosses;

public sealed class BossEnemyTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Stands in for a level's listeners. The health event finds these methods by name, and the
    /// list keeps the order in which they ran.
    /// </summary>
    public sealed class Reactions : Component
    {
        public readonly List<string> seen = new();

        public void TwoLeft() => seen.Add("2");

        public void OneLeft() => seen.Add("1");
    }

    /// <summary>A test boss: entity, health bar, defeat effect and the two level reactions wired.</summary>
    private (BossEnemy Boss, NPCEntity Entity, Reactions Reactions, ParticleSystem Effect) MakeBoss(int maxHealth)
    {
        var root = new SceneObject("Boss");
        var entity = root.AddComponent<NPCEntity>();
        var bar = new SceneObject("HealthBar");
        bar.Transform.SetParent(root.Transform);
        var renderer = bar.AddComponent<SpriteRenderer>();
        var fx = new SceneObject("Defeat");
        fx.Transform.SetParent(root.Transform);
        var effect = fx.AddComponent<ParticleSystem>();
        // Without this the effect could play from the start, and seeing it play after the defeat
        // would prove nothing.
        effect.main.playOnAwake = false;
        effect.main.duration = 2f;
        var reactions = root.AddComponent<Reactions>();
        var health = root.AddComponent<BossHealthChangedEvent>();
        health.On2HealthLeft.Add(reactions, nameof(Reactions.TwoLeft));
        health.On1HealthLeft.Add(reactions, nameof(Reactions.OneLeft));
        var boss = root.AddComponent<BossEnemy>();
        boss.maxHealth = maxHealth;
        boss.healthBar = renderer;
        boss.destroyedEffect = effect;
        // Health changes pass from the boss to the event component, which picks the reaction for
        // two or one health left.
        boss.OnHealthChanged.Add(root, nameof(BossHealthChangedEvent.OnHealthChanged));
        // One step lets the components start before a test hits the boss.
        host.Step();
        return (boss, entity, reactions, effect);
    }

    [Fact]
    public void Three_hits_fire_two_left_then_one_left_then_defeat_the_boss()
    {
        var (boss, entity, reactions, effect) = MakeBoss(3);
        var died = new List<EnemyController>();
        GameplayActions.OnEnemyDied += died.Add;

        // A collision reported by the entity costs one health, so 3 becomes 2 and the bar shows
        // 2/3.
        entity.OnCollision!();
        Assert.Equal(["2"], reactions.seen);
        Assert.Equal(2f / 3f, boss.healthBar!.material.fillValue, 5);
        boss.DealDamage(1);
        Assert.Equal(["2", "1"], reactions.seen);
        Assert.Equal(1f / 3f, boss.healthBar.material.fillValue, 5);

        boss.DealDamage(1);
        // Reaching zero fires no third reaction; only the death event reports it.
        Assert.Equal(["2", "1"], reactions.seen);
        Assert.Equal(0f, boss.healthBar.material.fillValue);
        Assert.False(boss.IsAlive);
        Assert.Equal([boss], died);
        Assert.True(effect.isPlaying);
        // The effect is detached from the boss, because as a child it would be destroyed along
        // with it one step later. It then removes itself once its 2 s have played.
        Assert.Null(effect.Transform.Parent);

        host.Step();
        Assert.False(boss);
        Assert.True(effect);
        host.RunFor(2.1f);
        Assert.False(effect);
    }

    [Fact]
    public void A_big_hit_can_push_health_below_zero_and_hits_above_three_get_no_reaction()
    {
        var (boss, _, reactions, _) = MakeBoss(5);
        boss.DealDamage(1);
        boss.DealDamage(1);
        // Health went 5, 4, 3, and the reactions begin only at 2.
        Assert.Empty(reactions.seen);
        Assert.Equal(3, boss.CurrentHealth);

        var (small, _, _, _) = MakeBoss(2);
        small.DealDamage(5);
        // Health is not clamped: 2 - 5 = -3, and the bar gets -3 / 2 = -1.5.
        Assert.Equal(-3, small.CurrentHealth);
        Assert.Equal(-1.5f, small.healthBar!.material.fillValue, 5);
        Assert.False(small.IsAlive);
    }

    [Fact]
    public void The_level_stays_open_while_another_boss_lives()
    {
        var (first, _, _, _) = MakeBoss(1);
        var (second, _, _, _) = MakeBoss(1);
        var alive = new List<bool>();
        // Looks for living bosses while the event is being raised, so a dying boss must already
        // count as not alive. Otherwise the second death would still record true.
        GameplayActions.OnEnemyDied += _ => alive.Add(SceneObject.FindObjectsOfType<BossEnemy>().Any(b => b.IsAlive));
        first.DealDamage(1);
        second.DealDamage(1);
        Assert.Equal([true, false], alive);
    }

    [Fact]
    public void A_bullet_counts_once_and_is_removed_but_not_on_a_dead_entity()
    {
        var (boss, entity, _, _) = MakeBoss(3);
        var bullet = new SceneObject("Bullet").AddComponent<CircleCollider2D>();
        boss.OnBulletHitEnemy(bullet);
        host.Step();
        Assert.Equal(2, boss.CurrentHealth);
        Assert.False(bullet);

        // Once the entity is dead, a bullet costs no health and is left in the scene.
        entity.IsDead = true;
        var second = new SceneObject("Bullet2").AddComponent<CircleCollider2D>();
        boss.OnBulletHitEnemy(second);
        host.Step();
        Assert.Equal(2, boss.CurrentHealth);
        Assert.True(second);
    }
}
