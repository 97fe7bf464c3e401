/*
 * Moves zombies into a bird's claws and checks who is held, who dies and how the bird's holding
 * state follows. Each test builds its own BirdRig, puts a body at a claw and steps the host so the
 * contact is noticed, then reads the claw, the zombie and the rig's catch and release counts. The
 * hold time and the kill event are static, so the tests that listen for kills unsubscribe in a
 * finally block; otherwise their handlers would outlive them.
 */
using System.Numerics;
using Gravemarch.Bosses;
using Gravemarch.Core;
using Gravemarch.Engine;
using Gravemarch.Engine.Physics;
using Gravemarch.Zombies;

namespace Gravemarch.Game.Tests.Bosses;

public sealed class BossBirdClawTests
{
    [Theory]
    [InlineData(2f)]
    [InlineData(0.5f)]
    public void A_free_claw_snatches_carries_and_after_the_holding_time_kills_the_zombie(float holdingTime)
    {
        using var rig = new BirdRig();
        // The field is static, so it is set before the catch for the hold to run for this row's
        // time.
        BossBirdController.holdingZombieTime = holdingTime;
        var zombie = rig.Zombie(new Vector2(-8f, 0f));
        var character = zombie.ZombieCharacter!;
        var killed = new List<ZombieCharacter>();
        GameplayActions.OnZombieKilled += killed.Add;
        try
        {
            BirdRig.MoveInto(zombie, rig.LeftClaw);
            rig.Host.Step(2);

            Assert.True(rig.LeftClaw.IsZombieCaught);
            Assert.Same(zombie, rig.LeftClaw.CaughtZombie);
            Assert.True(BirdRig.IsMarked(zombie));
            Assert.Same(rig.Root.Transform, zombie.Transform.Parent);
            // While held, the zombie hangs from the bird's root instead of being moved by physics,
            // and it stops looking for redirections.
            Assert.False(zombie.Rigidbody!.Simulated);
            Assert.False(zombie.ZombieRedirection!.IsCheckingForRedirection);
            // The hold point is 1.4 units straight below the claw; the small tolerance only
            // absorbs float error.
            var under = rig.LeftClaw.Transform.Position + new Vector2(0f, -1.4f);
            Assert.True(Vector2.Distance(under, zombie.Transform.Position) < 1e-3f, $"held at {zombie.Transform.Position}");
            Assert.True(rig.HoldingZombie);
            Assert.Equal((1, 0), (rig.Caught, rig.Released));

            // With a 2 s hold this reaches about 1.9 s after the catch, just short of the kill;
            // the 0.2 s run below then carries it past 2 s.
            rig.Host.RunFor(holdingTime - 0.1f);
            Assert.Empty(killed);
            Assert.True(rig.LeftClaw.IsZombieCaught);

            rig.Host.RunFor(0.2f);
            Assert.Equal([character], killed);
            Assert.False(rig.LeftClaw.IsZombieCaught);
            Assert.Null(rig.LeftClaw.CaughtZombie);
            Assert.Equal((1, 1), (rig.Caught, rig.Released));
            Assert.False(rig.HoldingZombie);

            // The zombie's object goes only with a later step. The local still holds a reference,
            // so the check relies on the engine's own == to report a destroyed object as null.
            rig.Host.Step();
            Assert.True(zombie == null);
            // The kill takes the zombie alone, not the bird it hangs from.
            Assert.False(rig.Root == null);
            Assert.False(rig.LeftClaw == null);
        }
        finally
        {
            GameplayActions.OnZombieKilled -= killed.Add;
        }
    }

    [Fact]
    public void A_holding_claw_lets_others_through_unmarked_and_a_free_claw_can_still_take_them()
    {
        using var rig = new BirdRig();
        var first = rig.Zombie(new Vector2(-8f, 0f), "First");
        var second = rig.Zombie(new Vector2(8f, 0f), "Second");
        BirdRig.MoveInto(first, rig.LeftClaw);
        rig.Host.Step(2);

        // The left claw is busy, so the second zombie must pass with its parent and physics
        // unchanged. It must not be marked either, because a marked zombie can't be caught and the
        // right claw could then not take it below.
        BirdRig.MoveInto(second, rig.LeftClaw);
        rig.Host.Step(2);
        Assert.Same(first, rig.LeftClaw.CaughtZombie);
        Assert.False(BirdRig.IsMarked(second));
        Assert.True(second.Rigidbody!.Simulated);
        Assert.NotSame(rig.Root.Transform, second.Transform.Parent);

        BirdRig.MoveInto(second, rig.RightClaw);
        rig.Host.Step(2);
        Assert.Same(second, rig.RightClaw.CaughtZombie);
        Assert.True(BirdRig.IsMarked(second));
        Assert.Equal(2, rig.Caught);
    }

    [Fact]
    public void A_marked_zombie_is_never_snatched_again_and_things_that_are_not_zombies_are_ignored()
    {
        using var rig = new BirdRig();
        var zombie = rig.Zombie(new Vector2(8f, 0f));
        // The mark is put on by hand, with no claw having held this zombie, so the mark alone has
        // to prevent the catch.
        zombie.SceneObject.AddComponent<CaughtByBossBirdMarker>();
        // The crate has a body and a collider and sits right at the left claw, without gravity so
        // that it stays there. The claw therefore meets something solid that is not a zombie.
        var crate = new SceneObject("Crate");
        crate.Transform.Position = rig.LeftClaw.Transform.Position;
        crate.AddComponent<Rigidbody2D>().GravityScale = 0f;
        crate.AddComponent<BoxCollider2D>();

        BirdRig.MoveInto(zombie, rig.RightClaw);
        rig.Host.Step(2);

        Assert.False(rig.LeftClaw.IsZombieCaught);

        Assert.False(rig.RightClaw.IsZombieCaught);
        Assert.True(zombie.Rigidbody!.Simulated);
        Assert.Equal(0, rig.Caught);
    }

    [Fact]
    public void HoldingZombie_stays_on_until_every_claw_has_let_go_and_extra_releases_are_not_owed()
    {
        using var rig = new BirdRig();
        // With a 1 s hold the left zombie is caught near 0 s and the right one near 0.5 s, so the
        // releases fall near 1 s and 1.5 s and leave a stretch where one claw is empty and the
        // other full.
        BossBirdController.holdingZombieTime = 1f;
        var left = rig.Zombie(new Vector2(-8f, 0f), "Left");
        BirdRig.MoveInto(left, rig.LeftClaw);
        rig.Host.RunFor(0.5f);
        var right = rig.Zombie(new Vector2(8f, 0f), "Right");
        BirdRig.MoveInto(right, rig.RightClaw);
        rig.Host.Step(2);
        Assert.True(rig.HoldingZombie);

        rig.Host.RunFor(0.6f); // the left claw has let go, the right one holds on
        Assert.Equal((false, true), (rig.LeftClaw.IsZombieCaught, rig.RightClaw.IsZombieCaught));
        Assert.True(rig.HoldingZombie);

        rig.Host.RunFor(0.5f);
        Assert.False(rig.HoldingZombie);

        // Nothing is held here, so these two releases must not take the count below zero. If they
        // did, the single catch after them would only bring it from -2 to -1 and HoldingZombie
        // would stay off.
        rig.Bird.OnZombieReleased();
        rig.Bird.OnZombieReleased();
        rig.Bird.OnZombieCaught();
        Assert.True(rig.HoldingZombie);
    }

    public static TheoryData<string> OtherCauses => new() { "hazard", "destroyed" };

    [Theory]
    [MemberData(nameof(OtherCauses))]
    public void A_held_zombie_taken_by_something_else_frees_the_claw_with_one_release(string cause)
    {
        using var rig = new BirdRig();
        var zombie = rig.Zombie(new Vector2(-8f, 0f));
        var deaths = 0;
        // A named local function, so that the same handler can be removed in the finally block.
        void Count(ZombieCharacter _) => deaths++;
        GameplayActions.OnZombieKilled += Count;
        try
        {
            BirdRig.MoveInto(zombie, rig.LeftClaw);
            rig.Host.RunFor(0.5f);

            // The hazard kills through the character and reports one death; destroying the object
            // removes the zombie with no death reported. The claw has to let go in both cases.
            if (cause == "hazard") zombie.ZombieCharacter!.OnZombieKilledByLaser();
            else EngineObject.Destroy(zombie.SceneObject);
            rig.Host.Step(2);

            Assert.False(rig.LeftClaw.IsZombieCaught);
            Assert.Equal(1, rig.Released);
            Assert.False(rig.HoldingZombie);
            Assert.Equal(cause == "hazard" ? 1 : 0, deaths);

            rig.Host.RunFor(2f); // past the hold: nothing more happens
            Assert.Equal(1, rig.Released);
            Assert.Equal(cause == "hazard" ? 1 : 0, deaths);
            Assert.False(rig.Root == null);

            // The claw must be usable again after losing its zombie, not left waiting on one that
            // is gone.
            var next = rig.Zombie(new Vector2(-8f, 0f), "Next");
            BirdRig.MoveInto(next, rig.LeftClaw);
            rig.Host.Step(2);
            Assert.Same(next, rig.LeftClaw.CaughtZombie);
        }
        finally
        {
            GameplayActions.OnZombieKilled -= Count;
        }
    }

    [Fact]
    public void A_defeated_bird_lets_its_zombie_fall_alive_instead_of_taking_it_along()
    {
        using var rig = new BirdRig();
        var health = rig.Root.AddComponent<EnemyController>();
        var zombie = rig.Zombie(new Vector2(-8f, 0f));
        // Remembered before the catch, because the claw moves the zombie under the bird and the
        // release must put it back here.
        var level = zombie.Transform.Parent;
        BirdRig.MoveInto(zombie, rig.LeftClaw);
        rig.Host.RunFor(0.5f);

        // Killing the bird destroys its root, and children go with their parent, so the zombie
        // survives only if it is detached first.
        health.KillEnemy();
        rig.Host.Step(2);

        Assert.True(rig.Root == null);
        Assert.False(zombie == null);
        Assert.Same(level, zombie.Transform.Parent);
        Assert.True(zombie.Rigidbody!.Simulated);
        Assert.True(zombie.ZombieRedirection!.IsCheckingForRedirection);
        // The mark outlasts the release, so a dropped zombie can't be snatched a second time.
        Assert.True(BirdRig.IsMarked(zombie));
        Assert.Equal(1, rig.Released);
    }
}
