/*
 * Strikes the bird through its entity's explosion callback and follows the animator's hit counter
 * and current state. Each strike adds one to the counter, plays the hit, then returns to the
 * flight that fits whether a zombie is held.
 */
using System.Numerics;
using Gravemarch.Bosses;

namespace Gravemarch.Game.Tests.Bosses;

public sealed class BossBirdHitTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void Every_strike_counts_once_and_plays_the_hit(int strikes)
    {
        using var rig = new BirdRig();
        rig.Host.Step();
        for (var i = 0; i < strikes; i++)
        {
            rig.Entity.OnExplosion(Vector2.Zero);
            // The counter changes within the call, before any step; the state needs a few frames
            // to follow.
            Assert.Equal(i + 1, rig.Animator.GetInteger(BossBirdController.HITS_COUNT));
            rig.Host.Step(3);
            Assert.Equal("hit", rig.Animator.CurrentStateName(0));
            // Lets the hit play out, so the next strike starts from flight again.
            rig.Host.RunFor(1f);
        }
        Assert.Equal(strikes, rig.Animator.GetInteger(BossBirdController.HITS_COUNT));
        Assert.Equal("fly", rig.Animator.CurrentStateName(0));
    }

    [Fact]
    public void A_bird_struck_while_carrying_goes_back_to_carrying()
    {
        using var rig = new BirdRig();
        var zombie = rig.Zombie(new Vector2(-8f, 0f));
        BirdRig.MoveInto(zombie, rig.LeftClaw);
        rig.Host.RunFor(0.5f);
        Assert.Equal("fly_holding", rig.Animator.CurrentStateName(0));

        rig.Entity.OnExplosion(Vector2.Zero);
        rig.Host.Step(3);
        Assert.Equal("hit", rig.Animator.CurrentStateName(0));
        rig.Host.RunFor(0.8f);

        Assert.Equal("fly_holding", rig.Animator.CurrentStateName(0));
        Assert.True(rig.LeftClaw.IsZombieCaught);
    }
}
