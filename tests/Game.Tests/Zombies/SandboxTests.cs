/*
 * Lets the pointer hold and release at set times in a real scene, then checks speeds, deaths, the
 * figures left behind and where the survivors walk. The constructor subscribes to the kill event
 * before loading the scene, so early deaths are recorded too, and then steps a few frames for the
 * scene to settle. Warnings and errors are captured throughout, and tests that expect a clean run
 * compare Problems with an empty string.
 */
using Gravemarch.Core;
using Gravemarch.Engine;
using Gravemarch.Engine.Rendering;
using Gravemarch.Zombies;

namespace Gravemarch.Game.Tests.Zombies;

/// <summary>The shipped sandbox scene, played with the scripted pointer.</summary>
public sealed class SandboxTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly LogCapture log = Log.Capture();
    private readonly List<ZombieCharacter> killed = new();

    public SandboxTests()
    {
        GameplayActions.OnZombieKilled += killed.Add;
        host.LoadScene("Sandbox");
        host.Step(3);
    }

    public void Dispose()
    {
        // The event is static and outlives the test, so a handler left behind would go on adding
        // to this list during later tests.
        GameplayActions.OnZombieKilled -= killed.Add;
        log.Dispose();
        host.Dispose();
    }

    private static ZombieCrowd Crowd => SceneObject.FindObjectOfType<ZombieCrowd>()!;

    private string Problems => string.Join("\n", log.Lines.Where(l => l.Level >= LogLevel.Warning).Select(l => l.Message));

    [Fact]
    public void Holding_runs_every_zombie_at_seven_and_releasing_stops_them()
    {
        Assert.Equal(9, Crowd.ZombiesCount);
        var start = host.Now;
        // Pointer times are absolute host times. The first check at 0.2 s falls within the hold
        // from 0.05 to 0.25 s, the second at 0.4 s after the release.
        host.Pointer.Press(start + 0.05);
        host.Pointer.Release(start + 0.25);
        host.RunFor(0.2f);
        // Zombies run both ways, so the speed is compared without its sign.
        Assert.All(Crowd.zombies, z => Assert.Equal(7f, MathF.Abs(z.Velocity.X), 3));
        host.RunFor(0.2f);
        Assert.All(Crowd.zombies, z => Assert.Equal(0f, z.Velocity.X, 3));
        Assert.Equal("", Problems);
    }

    [Fact]
    public void Held_down_every_obstacle_shows_its_own_death_the_upper_zombies_drop_and_turn_and_one_walks_out_of_the_picture()
    {
        // The first three in the crowd are the upper ones. They are copied out, so the test keeps
        // hold of them as the crowd changes.
        var upper = Crowd.zombies.Take(3).ToList();
        host.Pointer.Press(host.Now + 0.05);
        host.RunFor(1.6f);

        // Six of nine die: four leave ragdolls, one a statue, and the last walks out of the
        // picture and leaves neither. The three upper ones remain.
        Assert.Equal(6, killed.Count);
        var ragdolls = SceneObject.FindObjectsOfType<ZombieRagdoll>();
        Assert.Equal(4, ragdolls.Length);
        Assert.Single(SceneObject.FindObjectsOfType<FrozenZombie>());
        // An exact colour match includes alpha, so this has to be read before the burned ragdoll
        // begins to fade.
        Assert.Single(ragdolls, r => r.SceneObject.GetComponentsInChildren<SpriteRenderer>()[0].color == r.burnedSpriteColor);
        Assert.Single(ragdolls, r => r.Transform.Find("head")?.SceneObject.GetComponent<CrushedLimbMarker>() is not null);

        host.RunFor(0.6f);
        Assert.All(upper, z => Assert.InRange(z.Position.Y, 2.7f, 2.95f));
        host.RunFor(1.5f);
        Assert.Contains(upper, z => z.InternalVelocity.X < 0);
        Assert.All(upper, z => Assert.True(z.ZombieCharacter!.IsAlive));
        Assert.All(upper, z => Assert.InRange(z.Position.X, -2.2f, 5.1f));
        Assert.Equal("", Problems);
    }

    [Fact]
    public void A_long_hold_keeps_the_upper_zombies_walking_between_the_walls_without_a_problem()
    {
        var upper = Crowd.zombies.Take(3).ToList();
        host.Pointer.Press(host.Now + 0.05);
        host.RunFor(12f);
        Assert.All(upper, z => Assert.True(z.ZombieCharacter!.IsAlive));
        Assert.All(upper, z => Assert.InRange(z.Position.X, -2.2f, 5.1f));
        Assert.Equal(3, Crowd.ZombiesCount);
        // After 12 s the ragdolls from the early deaths have faded and been removed, so one found
        // here would mean a late death.
        Assert.Empty(SceneObject.FindObjectsOfType<ZombieRagdoll>());
        Assert.Equal("", Problems);
    }

    [Fact]
    public void Stopping_on_the_burning_ground_burns_the_zombie()
    {
        host.Pointer.Press(host.Now + 0.05);
        var first = Crowd.zombies[0];
        var character = first.ZombieCharacter!;
        // A speed between 0 and 7 means the burning ground has slowed the zombie. Releasing 0.02 s
        // later stops it while it is still on the fire.
        Assert.True(host.RunUntil(() => first.InternalVelocity.X is > 0 and < 7, 3f));
        host.Pointer.Release(host.Now + 0.02);
        host.RunFor(0.1f);
        Assert.False(character.IsAlive);
    }
}
