/*
 * Loads the fire boss template from the game's content and checks that it arrives complete and
 * that its flames kill a zombie standing in front of it. Place creates the boss and sets its flood
 * delay before the host steps, so each test knows when the first burst is due. The log is captured
 * from the start, so trouble while loading the template shows up in the assertions.
 */
using System.Numerics;
using Gravemarch.Bosses;
using Gravemarch.Engine;
using Gravemarch.Engine.Content;
using Gravemarch.Game.Tests.Hazards;

namespace Gravemarch.Game.Tests.Bosses;

/// <summary>The shipped fire boss, placed as a level places it, with real physics.</summary>
public sealed class FireLordTemplateTests : IDisposable
{
    private readonly HeadlessHost host = new(frameTime: 1f / 60f);
    private readonly LogCapture log = Log.Capture();

    public void Dispose()
    {
        log.Dispose();
        host.Dispose();
    }

    private static SceneObject Place(Vector2 position, float delay)
    {
        var template = Resources.Load<SceneObject>("Prefabs/Bosses/FireLord");
        Assert.NotNull(template);
        var boss = EngineObject.Instantiate(template, position, 0f);
        var fire = boss.GetComponent<FireWorldBossBehaviour>()!;
        // Replaces the template's own delay, so that the tests can time the first burst.
        fire.FloodDelay = delay;
        return boss;
    }

    [Fact]
    public void The_template_loads_whole_with_its_health_and_three_emitters()
    {
        var boss = Place(new Vector2(3, 0), delay: 1f);
        host.RunFor(0.5f);
        Assert.DoesNotContain(log.Lines, l => l.Level >= LogLevel.Warning);
        var fire = boss.GetComponent<FireWorldBossBehaviour>()!;
        Assert.Equal(3, fire.flameParticles.Length);
        Assert.All(fire.flameParticles, f => Assert.NotNull(f));
        Assert.Equal("Mouth", fire.flameParticles[0]!.SceneObject.Name);
        Assert.True(LayerMaskExtensionProbe(fire));
        var health = boss.GetComponent<BossEnemy>()!;
        Assert.True(health.IsAlive);
        Assert.NotNull(health.healthBar);
        // At 0.5 s the 1 s delay is still running; one second later, at 1.5 s, the first burst is
        // on.
        Assert.Equal(0, fire.Bursts);
        host.RunFor(1f);
        Assert.Equal(1, fire.Bursts);
        Assert.True(fire.flameParticles[0]!.isEmitting);
    }

    /// <summary>
    /// The flames' mask must include zombies but not the boss's own layer.
    /// </summary>
    private static bool LayerMaskExtensionProbe(FireWorldBossBehaviour fire) =>
        Utilities.LayerMaskExtension.Contains(fire.zombieLayer, Fixtures.ZombieLayer)
        && !Utilities.LayerMaskExtension.Contains(fire.zombieLayer, Layers.NameToLayer("Boss"));

    [Fact]
    public void A_zombie_in_front_of_the_boss_burns_in_the_first_burst()
    {
        Fixtures.Wall("floor", new Vector2(0, -1.6f), new Vector2(20, 0.2f), Layers.NameToLayer("Ground"));
        var zombie = Fixtures.Zombie("zombie", new Vector2(0f, -1.5f));
        Place(new Vector2(3, -0.2f), delay: 0.5f);
        // Stops short of the 0.5 s delay, showing that the zombie is not killed by its landing or
        // by the boss before any flame.
        host.RunFor(0.4f);
        Assert.True(zombie.IsAlive);
        Assert.True(host.RunUntil(() => !zombie.IsAlive, 4f), "the flames never reached the zombie");
        Assert.DoesNotContain(log.Lines, l => l.Level >= LogLevel.Error);
    }
}
