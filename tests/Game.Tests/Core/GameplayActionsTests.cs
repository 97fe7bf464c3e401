/*
 * Pins down the shape of the GameplayActions event hub, the moment at which an enemy reports its
 * death, and the bullet layer constants. The hub is read by reflection, so a renamed, reordered or
 * retyped event fails the test. The other two tests use the host's engine, one to run the frame
 * that removes a killed enemy.
 */
using System.Reflection;
using Gravemarch.Core;
using Gravemarch.Engine;
using Gravemarch.Zombies;

namespace Gravemarch.Game.Tests.Core;

public sealed class GameplayActionsTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void The_hub_holds_its_eighteen_events_in_order_with_their_arguments()
    {
        // Reflection promises no order for properties, so they are sorted by metadata token, which
        // follows declaration. An event without arguments ends in a bare colon.
        var fields = typeof(GameplayActions).GetProperties(BindingFlags.Public | BindingFlags.Static)
            .OrderBy(f => f.MetadataToken)
            .Select(f => $"{f.Name}:{string.Join(",", f.PropertyType.GetGenericArguments().Select(a => a.Name))}");
        Assert.Equal(
        [
            "OnZombieSpawned:ZombieCharacter", "OnZombieKilled:ZombieCharacter", "OnZombieLeftCheckPoint:", "OnZombieReachCheckPoint:Checkpoint",
            "OnLevelLoaded:", "OnLevelFinished:", "OnLevelSkipped:", "OnZombieReachFinishPoint:ZombieController",
            "OnLevelProgressChanged:Single", "OnEnemyDied:EnemyController", "OnLaunchZombies:", "OnStopZombies:",
            "OnSkinChanged:", "OnSkinUnlocked:", "OnSwipedUp:", "OnSwipedDown:", "OnSwipedLeft:", "OnSwipedRight:",
        ], fields);
    }

    [Fact]
    public void An_enemy_announces_its_death_while_it_still_exists_and_is_gone_after_the_frame()
    {
        var o = new SceneObject("Boss");
        var enemy = o.AddComponent<EnemyController>();
        var stillThere = false;
        // The check runs inside the handler, since after the frame the enemy's object is gone.
        void OnDied(EnemyController e) => stillThere = e == enemy && e.SceneObject != null;
        GameplayActions.OnEnemyDied += OnDied;
        try
        {
            enemy.KillEnemy();
        }
        finally
        {
            // Runs even if KillEnemy throws, so the handler does not stay on the hub.
            GameplayActions.OnEnemyDied -= OnDied;
        }
        Assert.True(stillThere);
        host.Step();
        Assert.True(o == null);
    }

    [Fact]
    public void The_bullet_layer_is_looked_up_by_name()
    {
        Assert.Equal("Bullet", GameData.BULLET_LAYER_NAME);
        Assert.Equal(Layers.NameToLayer("Bullet"), GameData.BULLET_LAYER);
        // Equality alone would also pass if both sides held the same negative number.
        Assert.True(GameData.BULLET_LAYER >= 0);
    }
}
