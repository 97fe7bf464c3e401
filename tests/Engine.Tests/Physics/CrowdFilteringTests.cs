using System.Numerics;
using Gravemarch.Engine.Physics;

namespace Gravemarch.Engine.Tests.Physics;

/// <summary>
/// Beside a crowd on its own layer, queries and new pairs look only at the layers that can answer. These
/// cases are where a shape filed under the wrong layer, or a hit lost between two layers, would show.
/// </summary>
public sealed class CrowdFilteringTests : IDisposable
{
    private const int CrowdSize = 40;

    private readonly HeadlessHost host = new();
    private readonly int zombie = Layers.NameToLayer("Zombie");
    private readonly int obstacle = Layers.NameToLayer("Obstacle");
    private readonly int bullet = Layers.NameToLayer("Bullet");
    private readonly List<Rigidbody2D> crowd = new();

    public CrowdFilteringTests()
    {
        // Zombies ignore one another: a packed crowd standing across the ray's path, on a floor.
        Shapes.StaticBox("floor", new Vector2(0, -1), new Vector2(40, 1));
        for (var i = 0; i < CrowdSize; i++)
        {
            var rb = Shapes.Box("z" + i, new Vector2(-1 + (i % 10) * 0.4f, 0.3f), new Vector2(0.9f, 1.6f), zombie);
            rb.FreezeRotation = true;
            crowd.Add(rb);
        }
    }

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData("Obstacle", "wall", 5.5f)]
    [InlineData("Bullet", "trigger", 4f)]
    [InlineData("Obstacle,Bullet", "trigger", 4f)]
    [InlineData("Default", null, 0f)]
    public void A_masked_ray_through_a_crowd_finds_the_nearest_collider_of_its_layers(string layers, string? expected, float distance)
    {
        Shapes.StaticBox("wall", new Vector2(6, 0.3f), Vector2.One, obstacle);
        Shapes.StaticBox("trigger", new Vector2(4.5f, 0.3f), Vector2.One, bullet).IsTrigger = true;
        host.Step();

        var hit = Physics2D.Raycast(new Vector2(-3, 0.3f), Vector2.UnitX, 20, LayerMask.GetMask(layers.Split(',')));

        Assert.Equal(expected, hit ? hit.Collider!.Name : null);
        if (hit) Assert.Equal(distance + 3f, hit.Distance, 0.001f);
    }

    [Fact]
    public void Masked_overlaps_beside_a_crowd_find_triggers_and_leave_the_crowd_out()
    {
        var trigger = Shapes.StaticBox("trigger", new Vector2(0.5f, 0.3f), Vector2.One, bullet);
        trigger.IsTrigger = true;
        host.Step();
        var results = new Collider2D[CrowdSize + 4];

        var masked = Physics2D.OverlapCircle(new Vector2(0.5f, 0.3f), 1f, ContactFilter2D.ForLayers(1 << bullet, useTriggers: true), results);
        var all = Physics2D.OverlapCircle(new Vector2(0.5f, 0.3f), 1f, ContactFilter2D.NoFilter(), results);

        Assert.Equal(1, masked);
        Assert.Same(trigger, Physics2D.OverlapPoint(new Vector2(0.5f, 0.3f), 1 << bullet));
        Assert.Equal("trigger", Physics2D.CircleCast(new Vector2(-3, 0.3f), 0.2f, Vector2.UnitX, 10, 1 << bullet).Collider?.Name);
        Assert.True(all > 10, $"the unmasked overlap found only {all}");
    }

    [Fact]
    public void A_layer_changed_at_run_time_is_found_at_once_and_collides_from_the_next_step()
    {
        // A zombie standing apart, so nothing but the faller can push it once it is an obstacle.
        var mover = Shapes.Box("mover", new Vector2(8, 0.3f), new Vector2(0.9f, 1.6f), zombie);
        mover.FreezeRotation = true;
        var ray = () => Physics2D.Raycast(new Vector2(-5, 0.3f), Vector2.UnitX, 20, 1 << obstacle).Collider;
        host.Step();
        Assert.Null(ray());

        mover.SceneObject.Layer = obstacle;

        Assert.Same(mover.SceneObject, ray()?.SceneObject);
        // As a zombie a falling zombie would pass through it; as an obstacle it lands on it.
        var faller = Shapes.Box("faller", new Vector2(mover.Position.X, 4), new Vector2(0.5f, 0.5f), zombie);
        faller.GravityScale = 1f;
        host.RunFor(1.5f);
        Assert.True(faller.Position.Y > mover.Position.Y + 0.9f, $"the faller is at {faller.Position.Y}, the obstacle at {mover.Position.Y}");
    }

    [Fact]
    public void A_crowd_that_ignored_itself_collides_once_its_layers_are_set_to()
    {
        var top = Shapes.Box("top", new Vector2(0.3f, 4), new Vector2(0.5f, 0.5f), zombie);
        host.RunFor(1.5f);
        Assert.True(top.Position.Y < 0f, $"zombies ignore zombies, yet the box rests at {top.Position.Y}");

        Physics2D.IgnoreLayerCollision(zombie, zombie, false);
        top.Position = new Vector2(0.3f, 4);
        host.RunFor(1.5f);

        Assert.True(top.Position.Y > 1f, $"the box fell to {top.Position.Y} through a crowd it now collides with");
    }
}
