/*
 * Follows the figures that take a dead zombie's place, from their creation to their removal:
 * ragdolls, frozen statues, toxic and electrocuted figures, and a head caught on spikes. Ragdoll
 * tests build one directly with NewRagdoll; the others call a kill method on a live zombie and
 * fetch the single figure it left. The constructor lays a floor at height 0 before anything
 * spawns, since figures have to land on it. Steps advances by frames and Run by seconds, and many
 * checks sit just before and just after a moment when the figure changes.
 */
using System.Numerics;
using Gravemarch.Engine;
using Gravemarch.Engine.Content;
using Gravemarch.Engine.Physics;
using Gravemarch.Engine.Rendering;
using Gravemarch.Zombies;

namespace Gravemarch.Game.Tests.Zombies;

public sealed class DeathFigureTests : IDisposable
{
    private readonly ZombieWorld world = new();

    public DeathFigureTests() => world.Floor(-20, 20, 0);

    public void Dispose() => world.Dispose();

    private static ZombieRagdoll NewRagdoll(float x = 0f, float y = 1f)
    {
        var template = Resources.Load<SceneObject>("Prefabs/Zombies/Skins/Classic/Zombie1Ragdoll")!;
        var r = EngineObject.Instantiate(template, new Vector2(x, y)).GetComponent<ZombieRagdoll>()!;
        // Half scale is also what ragdolls have when a kill creates them, and the facing test
        // reads the sign of X back from it.
        r.Transform.LocalScale = new Vector2(0.5f, 0.5f);
        return r;
    }

    private ZombieCharacter Walking(float x, bool right = true, string look = ZombieWorld.LOOK)
    {
        var z = world.Spawn(x, 0, right, look);
        // The look is set up only after the spawn, so the launch waits for it. The frames after
        // the launch let the zombie reach its running speed of 7.
        world.Steps(2);
        ZombieWorld.Launch();
        world.Steps(3);
        return z;
    }

    [Theory]
    [InlineData(-7f, -0.5f)]
    [InlineData(0f, 0.5f)]
    [InlineData(7f, 0.5f)]
    public void A_ragdoll_faces_the_way_the_zombie_ran(float vx, float scaleX)
    {
        var r = NewRagdoll();
        r.BlowUpZombieRagdoll(new Vector2(vx, 0), 0f, 10f);
        Assert.Equal(scaleX, r.Transform.LocalScale.X);
    }

    [Fact]
    public void Without_a_blow_up_force_the_limbs_only_spin_and_with_one_they_burst()
    {
        var still = NewRagdoll(-2f, 3f);
        var burst = NewRagdoll(2f, 3f);
        world.Steps(1);
        still.BlowUpZombieRagdoll(Vector2.Zero, 0f, 50f);
        burst.BlowUpZombieRagdoll(Vector2.Zero, 300f, 50f);
        world.Steps(1);
        // Takes the fastest sideways limb. Vertical speed is left out because both ragdolls fall,
        // which would hide the difference.
        float Spread(ZombieRagdoll r) => r.SceneObject.GetComponentsInChildren<Rigidbody2D>().Max(b => MathF.Abs(b.Velocity.X));
        Assert.True(Spread(burst) > 1f, $"burst ragdoll limbs moved sideways at only {Spread(burst)}");
        Assert.True(Spread(still) < Spread(burst) / 3f, $"limbs without a burst moved sideways at {Spread(still)}, with one at {Spread(burst)}");
    }

    /// <summary>
    /// The ragdoll has ten limbs and the torn-off count is rounded up: 0.75 of 10 is 7.5, so 8 go
    /// and 2 stay. Ratios outside 0 to 1 act like the nearest end, so 1.5 takes all ten and -1
    /// takes none.
    /// </summary>
    [Theory]
    [InlineData(0f, 10)]
    [InlineData(0.75f, 2)]
    [InlineData(1.5f, 0)]
    [InlineData(-1f, 10)]
    public void Severing_tears_off_the_rounded_up_share_of_limbs(float ratio, int left)
    {
        var r = NewRagdoll();
        r.SevereZombieRagdoll(ratio);
        // The count waits a frame so that the removal of the limbs has taken effect.
        world.Steps(1);
        Assert.Equal(left, r.SceneObject.GetComponentsInChildren<Rigidbody2D>().Length);
    }

    [Fact]
    public void A_ragdoll_lies_two_seconds_fades_in_a_third_of_a_second_keeping_its_burned_tint_and_is_removed()
    {
        var r = NewRagdoll();
        r.BlowUpZombieRagdoll(Vector2.Zero, 0f, 10f);
        r.ColorRagdollAsBurned();
        var sprite = r.SceneObject.GetComponentsInChildren<SpriteRenderer>()[0];
        // Fading runs from 2 s to about 2.33 s. The three runs end at 1.95 s (still opaque), 2.15
        // s (partly faded) and 2.35 s (gone).
        world.Run(1.95f);
        Assert.Equal(1f, sprite.color.a);
        world.Run(0.2f);
        Assert.InRange(sprite.color.a, 0.01f, 0.99f);
        // Only alpha may change during the fade, so the sprite's own alpha is put into the burned
        // colour before comparing.
        Assert.Equal(r.burnedSpriteColor with { a = sprite.color.a }, sprite.color);
        world.Run(0.2f);
        Assert.True(r.SceneObject == null);
    }

    [Fact]
    public void A_frozen_statue_is_safe_for_a_quarter_second_then_shatters_at_its_lifetime_when_it_rests_on_something()
    {
        var z = Walking(-3f);
        z.OnZombieKilledByFreezer();
        var statue = Assert.Single(ZombieWorld.All<FrozenZombie>());
        // The zombie's look is carried over into the statue, and its animator is gone a frame
        // later, which leaves the pose still.
        Assert.NotNull(statue.VisualTransform!.SceneObject.GetComponentInChildren<ZombieVisuals>());
        world.Steps(1);
        Assert.Null(statue.SceneObject.GetComponentInChildren<Engine.Animation.Animator>());
        // The statue keeps the running speed the zombie had when it froze.
        Assert.Equal(7f, statue.GetComponent<Rigidbody2D>()!.Velocity.X, 1);
        // Times add up from the freeze: about 0.2 s is inside the quarter second and 0.3 s is past
        // it. Likewise 1.95 s falls short of the 2 s lifetime and 2.05 s is beyond it.
        world.Run(0.2f);
        Assert.True(statue.SafeTime);
        world.Run(0.1f);
        Assert.False(statue.SafeTime);
        world.Run(1.65f);
        Assert.False(statue.IsShattered);
        world.Run(0.1f);
        Assert.True(statue.IsShattered);
        // Shattering sets the flag first; the statue itself is gone a frame later, leaving one
        // ragdoll.
        world.Steps(1);
        Assert.True(statue.SceneObject == null);
        Assert.Single(ZombieWorld.All<ZombieRagdoll>());
    }

    [Fact]
    public void A_statue_with_its_shatter_rule_listed_twice_still_shatters_into_one_ragdoll()
    {
        var z = Walking(-3f);
        z.OnZombieKilledByFreezer();
        var statue = Assert.Single(ZombieWorld.All<FrozenZombie>());
        // A template that lists the component twice, as a copy-paste slip in content would.
        var twin = statue.SceneObject.AddComponent<FrozenZombie>();
        // The twin starts with default private fields, so the statue's are copied over by
        // reflection. Both components then hold the same state and come due together.
        foreach (var f in typeof(FrozenZombie).GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic))
            f.SetValue(twin, f.GetValue(statue));

        Assert.True(world.Host.RunUntil(() => statue.IsShattered || twin.IsShattered, 4f));
        // Two more frames give the second component its chance to act before the ragdolls are
        // counted.
        world.Steps(2);

        Assert.Single(ZombieWorld.All<ZombieRagdoll>());
    }

    [Fact]
    public void A_frozen_statue_still_falling_at_its_lifetime_shatters_when_it_lands()
    {
        // Spawned at height 30, the statue is still in the air at 2.2 s, past its 2 s lifetime, so
        // only landing can trigger the shatter.
        var z = world.Spawn(-3, 30);
        z.OnZombieKilledByFreezer();
        var statue = Assert.Single(ZombieWorld.All<FrozenZombie>());
        world.Run(2.2f);
        Assert.False(statue.IsShattered);
        Assert.True(world.Host.RunUntil(() => statue.IsShattered, 3f));
    }

    /// <summary>
    /// Both zombies run at speed 7, but the expected slides are not mirror images: the right-facing
    /// figure slows to 2 while the left-facing one keeps -7. The scale does mirror.
    /// </summary>
    [Theory]
    [InlineData(true, 2f)]
    [InlineData(false, -7f)]
    public void A_toxic_figure_slides_dissolves_into_its_skeleton_collapses_and_its_fumes_stop(bool right, float slide)
    {
        var z = Walking(right ? -3f : 3f, right);
        z.OnZombieKilledByToxicWaste();
        var toxic = Assert.Single(ZombieWorld.All<ToxicZombie>());
        var body = toxic.GetComponent<Rigidbody2D>()!;
        Assert.Equal(slide, body.Velocity.X, 3);
        Assert.Equal(right ? 0.5f : -0.5f, toxic.Transform.LocalScale.X);
        Assert.Equal("sliding", toxic.Phase);
        // Counted from the kill, the checks fall at 0.45 s, 0.55 s, 1.05 s and 1.17 s, one in each
        // phase, and the figure must be gone by 3.57 s.
        world.Run(0.45f);
        Assert.Equal("sliding", toxic.Phase);
        world.Run(0.1f);
        Assert.Equal("dissolving", toxic.Phase);
        // The sliding body goes when dissolving starts; the skeleton's own bodies, checked further
        // down, do the collapsing.
        Assert.Null(toxic.GetComponent<Rigidbody2D>());
        world.Run(0.5f);
        Assert.Equal("collapsed", toxic.Phase);
        var fumes = toxic.SceneObject.GetComponentInChildren<ParticleSystem>()!;
        Assert.True(fumes.isEmitting);
        world.Run(0.12f);
        Assert.Equal("fumes stopped", toxic.Phase);
        Assert.False(fumes.isEmitting);
        Assert.All(toxic.SceneObject.GetComponentsInChildren<Rigidbody2D>(), b => Assert.Equal(RigidbodyType2D.Dynamic, b.BodyType));
        world.Run(2.4f);
        Assert.True(toxic.SceneObject == null);
    }

    [Fact]
    public void An_electrocuted_figure_wears_the_zombies_skin_walks_slower_turns_at_walls_and_burns()
    {
        world.RedirectWall(0.5f, 0, 3);
        var z = Walking(-1.5f, look: "Prefabs/Zombies/Skins/Classic/Zombie2");
        z.OnZombieKilledByElectricWall();
        var figure = Assert.Single(ZombieWorld.All<ElectrocutedZombie>());
        // The figure walks at 65% of the running speed, 4.55 instead of 7, in the same direction.
        Assert.Equal(7f * 0.65f, figure.MovingVelocity.X, 2);
        // The zombie was given the Zombie2 look, so sprite paths from that folder show the figure
        // was dressed to match and not left with its template's art.
        Assert.All(figure.changeableSpriteRenderers, r => Assert.StartsWith("Art/Zombies/Zombie2/", r.sprite!.Path));
        world.Run(0.3f);
        Assert.True(figure.MovingVelocity.X < 0, "the figure walked through the redirect wall");
        Assert.True(figure.Transform.LocalScale.X < 0);
        Assert.True(world.Host.RunUntil(() => figure.SceneObject == null, 1.2f));
        var burning = Assert.Single(ZombieWorld.All<ZombieRagdoll>());
        Assert.Equal(new Vector2(0.5f, 0.5f), burning.Transform.LocalScale);
        Assert.NotNull(burning.Transform.Find("head")!.SceneObject.GetComponentInChildren<ParticleSystem>());
        Assert.Equal("", world.Problems);
    }

    [Fact]
    public void A_crushed_head_is_impaled_then_dropped_then_faded_while_the_rest_fades_without_it()
    {
        var r = NewRagdoll();
        CrushedLimbMarker.MarkLimbsToCatch(r.GetRagdollLimbs());
        // Marking a second time must change nothing: the head still has one marker and no other
        // limb gains one.
        CrushedLimbMarker.MarkLimbsToCatch(r.GetRagdollLimbs());
        var head = r.Transform.Find("head")!.SceneObject;
        Assert.Single(head.GetComponents<CrushedLimbMarker>());
        Assert.Single(r.GetRagdollLimbs(), l => l.GetComponent<CrushedLimbMarker>() is not null);
        r.BlowUpZombieRagdoll(Vector2.Zero, 0f, 0f);
        r.ColorRagdollAsBurned();

        var spikes = new SceneObject("Spikes");
        var marker = head.GetComponent<CrushedLimbMarker>()!;
        // Disconnecting takes the head's sprite off the ragdoll's list, so the ragdoll's fade no
        // longer reaches it. After that the head can be moved to the spikes.
        marker.DisconnectFromRagdoll();
        marker.ChangeTransformParent(spikes.Transform);
        marker.SetTransformPosition(new Vector3(1, 2, 0));
        Assert.True(marker.alreadyAttachedToSpikes);
        // With its body out of the simulation, the head stays where it is placed and doesn't fall
        // off the spikes.
        Assert.False(head.GetComponent<Rigidbody2D>()!.Simulated);
        Assert.Equal(new Vector2(1, 2), head.Transform.Position);
        Assert.Null(r.SpriteRenderers!.FirstOrDefault(s => ReferenceEquals(s, head.GetComponent<SpriteRenderer>())));

        // The head still hangs after 0.9 s. Losing its parent marks the drop, when it changes
        // layer and its body is simulated again.
        world.Run(0.9f);
        Assert.Same(spikes.Transform, head.Transform.Parent);
        Assert.True(world.Host.RunUntil(() => head.Transform.Parent is null, 2.2f));
        Assert.Equal(Layers.NameToLayer("ZombieGroundCollider"), head.Layer);
        Assert.True(head.GetComponent<Rigidbody2D>()!.Simulated);
        Assert.True(world.Host.RunUntil(() => head == null, 3.4f));
    }
}
