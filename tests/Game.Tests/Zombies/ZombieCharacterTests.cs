/*
 * Checks the zombie character itself: how its look and animations are set up, what contact with
 * each obstacle does, how a death unfolds and how launching and stopping drive its state. A floor
 * is laid first, and most tests take a zombie from Ready, add obstacles in its path, then launch
 * and run the clock. Launch and Stop are static and address the zombies at large, so a zombie
 * spawned later needs its own order. The world also records kills and logged problems for the
 * tests to compare.
 */
using System.Numerics;
using Gravemarch.Core;
using Gravemarch.Engine;
using Gravemarch.Engine.Animation;
using Gravemarch.Engine.Content;
using Gravemarch.Engine.Physics;
using Gravemarch.Engine.Rendering;
using Gravemarch.Zombies;

namespace Gravemarch.Game.Tests.Zombies;

public sealed class ZombieCharacterTests : IDisposable
{
    private readonly ZombieWorld world = new();

    public ZombieCharacterTests() => world.Floor(-20, 20, 0);

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The look is set up some frames after the spawn. The assertion makes a zombie without its
    /// animator fail here and not in the middle of a test.
    /// </summary>
    private ZombieCharacter Ready(float x = -3f, bool right = true)
    {
        var z = world.Spawn(x, 0, right);
        world.Steps(2);
        Assert.NotNull(z.Animator);
        return z;
    }

    [Fact]
    public void Empty_entries_in_the_animation_lists_are_skipped_not_played()
    {
        var z = world.Spawn(0, 0);
        world.Steps(2);
        foreach (var name in new[] { "idleAnimationClips", "finishAnimationClips", "happyIdleAnimationClips" })
        {
            // The list holds one null entry, so it is not empty and a random pick is bound to land
            // on the null. The fields are private and found by name, so renaming one breaks this
            // lookup.
            typeof(ZombieCharacter).GetField(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!
                .SetValue(z, new Engine.Animation.AnimationClip?[] { null });
        }

        var failure = Record.Exception(() =>
        {
            z.SetRandomZombieAnimations();
            z.RandomizeHappyIdleAnimation();
        });

        Assert.Null(failure);
    }

    [Fact]
    public void The_collider_keeps_the_size_its_template_gives_it()
    {
        var template = Resources.Load<SceneObject>("Prefabs/Zombies/Zombie")!;
        var box = template.GetComponent<BoxCollider2D>()!;
        var size = box.Size;
        // The template is a shared resource, so the new size reaches the zombie spawned next. The
        // finally block puts the old size back, or later spawns would inherit it.
        box.Size = new Vector2(0.7f, 1.2f);
        try
        {
            var z = world.Spawn(0f, 0f);
            world.Steps(2);
            Assert.Equal(new Vector2(0.7f, 1.2f), z.GetComponent<BoxCollider2D>()!.Size);
        }
        finally
        {
            box.Size = size;
        }
    }

    /// <summary>
    /// Pairs an obstacle's tag with what it leaves. "Untagged" and "Zombie" have no special effect,
    /// so on this layer they kill with a plain ragdoll. A new outcome word needs its own case in
    /// the switch below, since unmatched ones are checked as a plain ragdoll.
    /// </summary>
    public static TheoryData<string, string> ContactRules => new()
    {
        { "Flames", "burned ragdoll" },
        { "Freezer", "frozen statue" },
        { "BouncyBall", "ragdoll" },
        { "BurningGround", "alive" },
        { "Plant", "alive" },
        { "CRUSH_LIMBS_CATCHER", "alive" },
        { "CRUSH", "crushed ragdoll" },
        { "Untagged", "ragdoll" },
        { "Zombie", "ragdoll" },
    };

    [Theory]
    [MemberData(nameof(ContactRules))]
    public void An_obstacle_trigger_kills_by_its_tag(string tag, string outcome)
    {
        var z = Ready();
        // The trigger spans -1.75 to -1.25. From -3 at speed 7 a zombie covers up to 3.5 units in
        // the half second, so one that survives has run right through it.
        world.Obstacle(tag, -1.5f, 0.8f, new Vector2(0.5f, 1.4f));
        ZombieWorld.Launch();
        world.Run(0.5f);
        Assert.Equal(outcome == "alive" ? 0 : 1, world.Killed.Count);
        var ragdolls = ZombieWorld.All<ZombieRagdoll>();
        switch (outcome)
        {
            case "alive":
                Assert.True(z.IsAlive);
                Assert.Empty(ragdolls);
                break;
            case "frozen statue":
                Assert.Single(ZombieWorld.All<FrozenZombie>());
                break;
            case "burned ragdoll":
                var r = Assert.Single(ragdolls);
                // Alpha is taken from the sprite itself, so only the tint is compared.
                Assert.All(r.SceneObject.GetComponentsInChildren<SpriteRenderer>(), s => Assert.Equal(r.burnedSpriteColor with { a = s.color.a }, s.color));
                Assert.NotNull(r.Transform.Find("head")!.SceneObject.GetComponentInChildren<ParticleSystem>());
                break;
            case "crushed ragdoll":
                var crushed = Assert.Single(ragdolls);
                Assert.NotNull(crushed.Transform.Find("head")!.SceneObject.GetComponent<CrushedLimbMarker>());
                Assert.Single(crushed.GetRagdollLimbs(), l => l.GetComponent<CrushedLimbMarker>() is not null);
                break;
            default:
                Assert.Single(ragdolls);
                break;
        }
        Assert.Equal("", world.Problems);
    }

    [Fact]
    public void A_trigger_off_the_obstacle_layer_does_nothing_and_a_solid_obstacle_kills_whatever_its_tag()
    {
        var z = Ready();
        world.Obstacle("Flames", -1.5f, 0.8f, new Vector2(0.5f, 1.4f), layer: "Default");
        ZombieWorld.Launch();
        world.Run(0.5f);
        Assert.True(z.IsAlive);

        // Plant is harmless as a trigger, as the table above shows, so the death here comes from
        // the obstacle being solid.
        world.Obstacle("Plant", 2.5f, 0.8f, new Vector2(0.5f, 1.4f), trigger: false);
        world.Run(0.5f);
        Assert.False(z.IsAlive);
        Assert.Single(ZombieWorld.All<ZombieRagdoll>());
    }

    [Fact]
    public void A_death_shows_its_figure_and_is_announced_before_the_call_returns_and_the_zombie_goes_at_frame_end()
    {
        var z = Ready();
        var root = z.SceneObject;
        var seen = new List<string>();
        // Notes the state at the moment of the event: the ragdoll must already exist and the
        // zombie's root must still be there.
        void OnKilled(ZombieCharacter k)
        {
            seen.Add($"killed {k == z} root alive {root != null} ragdolls {ZombieWorld.All<ZombieRagdoll>().Length}");
        }
        GameplayActions.OnZombieKilled += OnKilled;
        try
        {
            z.OnZombieKilledByDefault();
            seen.Add("returned");
            // The zombie is already dead, so this second kill must add no event and no ragdoll;
            // the list compared below would otherwise have a third entry.
            z.OnZombieKilledByRocket();
        }
        finally
        {
            GameplayActions.OnZombieKilled -= OnKilled;
        }
        Assert.Equal(["killed True root alive True ragdolls 1", "returned"], seen);
        // The crowd drops the zombie within the call, but its object lasts until the frame ends.
        Assert.Equal(0, world.Crowd.ZombiesCount);
        world.Steps(1);
        // The local variable still holds a reference. The engine's == reports a destroyed object
        // as null, which Assert.Null would not.
        Assert.True(root == null);
        var ragdoll = Assert.Single(ZombieWorld.All<ZombieRagdoll>());
        Assert.Equal(new Vector2(0.5f, 0.5f), ragdoll.Transform.LocalScale);
        Assert.Equal(10, ragdoll.GetRagdollLimbs().Count(l => l.GetComponent<Engine.Physics.Rigidbody2D>() is not null));
        Assert.NotNull(ragdoll.GetComponentInChildren<ParticleSystem>());
    }

    [Fact]
    public void Burning_ground_slows_a_walker_restores_it_on_leaving_and_burns_one_that_stops_on_it()
    {
        var z = Ready();
        // The strip runs from -1 to 1. Starting at -3, the zombie gets there in about 0.3 s, so at
        // 0.45 s it is on the fire at half speed, and 1.1 s later it is well past.
        world.Obstacle("BurningGround", 0f, 0.1f, new Vector2(2f, 0.3f));
        ZombieWorld.Launch();
        world.Run(0.45f);
        Assert.Equal(3.5f, z.ZombieController!.Velocity.X, 3);
        Assert.True(z.Animator!.GetBool("RunningOnFire"));
        world.Run(1.1f);
        Assert.Equal(7f, z.ZombieController.Velocity.X, 3);
        Assert.False(z.Animator.GetBool("RunningOnFire"));
        Assert.True(z.IsAlive);

        ZombieWorld.Stop();
        var back = world.Spawn(0.2f, 0);
        world.Steps(2);
        // The earlier Stop came before this zombie existed. Stopping again while it stands at 0.2,
        // inside the strip, is what burns it.
        ZombieWorld.Stop();
        world.Steps(2);
        Assert.False(back.IsAlive);
        Assert.Single(ZombieWorld.All<ZombieRagdoll>());
    }

    [Fact]
    public void The_look_faces_the_walking_direction_even_standing_and_the_id_sets_the_drawing_order()
    {
        var z = Ready(right: false);
        world.Steps(1);
        Assert.True(z.VisualTransform!.LocalScale.X < 0);
        // Speed is zero, so the look's facing comes from the zombie's direction and not from its
        // movement.
        Assert.Equal(0f, z.Animator!.GetFloat("Speed"));
        z.SetZombieID(3);
        // The order is 20 minus the ID: 3 gives 17 and 0 gives 20, so lower IDs are drawn in
        // front.
        Assert.Equal(17, z.GetComponent<SortingGroup>()!.sortingOrder);
        z.SetZombieID(0);
        Assert.Equal(20, z.GetComponent<SortingGroup>()!.sortingOrder);
    }

    [Fact]
    public void Running_time_waits_for_the_first_launch_then_counts_for_good_and_each_launch_restarts_it()
    {
        var z = Ready();
        world.Run(0.5f);
        Assert.Equal(0f, z.Animator!.GetFloat("RunningTime"));
        ZombieWorld.Launch();
        world.Run(0.5f);
        Assert.InRange(z.Animator.GetFloat("RunningTime"), 0.45f, 0.55f);
        ZombieWorld.Stop();
        world.Run(0.5f);
        // The half second spent standing is added to the half second of running, so stopping
        // doesn't pause the count.
        Assert.InRange(z.Animator.GetFloat("RunningTime"), 0.95f, 1.05f);
        ZombieWorld.Launch();
        // No frame passes between the launch and this check, so the reset must happen within the
        // launch itself.
        Assert.Equal(0f, z.Animator.GetFloat("RunningTime"));
    }

    [Fact]
    public void A_new_look_replaces_the_old_at_once_and_is_set_up_a_frame_later_with_its_slots_filled()
    {
        var z = Ready();
        var old = z.VisualTransform!.SceneObject;
        z.SetZombieVisuals(Resources.Load<SceneObject>("Prefabs/Zombies/Skins/Classic/Zombie2"));
        // The animator is empty until the new look is set up in the next frame, so code that runs
        // right after a change of look must expect null.
        Assert.Null(z.Animator);
        world.Steps(1);
        Assert.True(old == null);
        Assert.NotNull(z.Animator);
        var table = Assert.IsType<AnimatorOverrideController>(z.Animator!.runtimeAnimatorController);
        Assert.Contains(z.CurrentIdleClipName, new[] { "idle_0", "idle_1" });
        // The override table is keyed by the slot's name, not the chosen clip's. If idle_1 is
        // picked, it is found under "idle_0".
        Assert.Equal(z.CurrentIdleClipName, table["idle_0"]!.Name);
        Assert.Contains(z.CurrentFinishClipName, new[] { "finish_0", "finish_1" });
        Assert.Contains(z.CurrentHappyIdleClipName, new[] { "midpoint_victory_0", "midpoint_victory_1" });
        Assert.True(z.IsHappyIdleLoopRunning);
        Assert.Equal("", world.Problems);
    }

    [Fact]
    public void Launching_stops_the_happy_idle_loop_and_stopping_starts_a_new_one()
    {
        var z = Ready();
        ZombieWorld.Launch();
        // Launch and Stop change the loop within the call, so neither check waits for a frame.
        Assert.False(z.IsHappyIdleLoopRunning);
        ZombieWorld.Stop();
        Assert.True(z.IsHappyIdleLoopRunning);
        z.SetCheckpointIdleZombieAnimation(true);
        world.Run(0.05f);
        // The checkpoint pose starts with a delay: it is still off after 0.05 s and on by 0.15 s.
        // The finish flag below is set at once.
        Assert.False(z.Animator!.GetBool("IdleOnCheckpoint"));
        world.Run(0.1f);
        Assert.True(z.Animator.GetBool("IdleOnCheckpoint"));
        z.OnFinishPointReached();
        Assert.True(z.Animator.GetBool("ReachedFinishPoint"));
    }

    [Fact]
    public void A_controll_point_tells_zombies_and_ignores_other_bodies()
    {
        var z = Ready();
        var point = world.Obstacle("Untagged", -1f, 0.8f, new Vector2(0.5f, 1.4f), layer: "Trigger");
        point.AddComponent<ControllPoint>();
        // The ball falls through the point from above while the zombie runs through it, so the
        // point meets a body that has no zombie on it. Neither contact may log a problem.
        var ball = new SceneObject("Ball");
        ball.Transform.Position = new Vector2(-1f, 3f);
        ball.AddComponent<Engine.Physics.Rigidbody2D>();
        ball.AddComponent<Engine.Physics.CircleCollider2D>();
        ZombieWorld.Launch();
        world.Run(0.6f);
        Assert.True(z.IsAlive);
        Assert.Equal("", world.Problems);
    }
}
