/*
 * Checks where the bird is along its route after a known flying time, on a straight route, on a
 * closed curve and with no route at all. The expected place is speed times time, wrapped to the
 * route length, and the fixed frame time makes that product exact enough to compare.
 */
using System.Numerics;
using Gravemarch.Bosses;
using Gravemarch.Engine;
using Gravemarch.Engine.Paths;

namespace Gravemarch.Game.Tests.Bosses;

public sealed class BossBirdFlightTests
{
    [Theory]
    [InlineData(10f, 25f, 3f, 5f)]   // one lap and a fifth
    [InlineData(10f, 25f, 2f, 20f)]  // not yet round
    [InlineData(4f, 10f, 5.5f, 2f)]  // two laps and a fifth
    public void The_bird_is_at_the_flown_distance_wrapped_to_the_route(float speed, float length, float seconds, float expected)
    {
        using var rig = new BirdRig(routeLength: length, bossSpeed: speed, frameTime: 0.1f);
        // Rounded before the cast, since a quotient just under 30 would otherwise be cut to 29
        // frames.
        var frames = (int)MathF.Round(seconds / 0.1f);

        rig.Host.Step(frames);

        // First row: 10 × 3 s = 30 flown, less one lap of 25, leaves 5.
        Assert.Equal(expected, rig.Bird.DistanceAtPath, 3);
        Assert.Equal(expected, rig.Root.Transform.Position.X, 2);
        Assert.Equal(0f, rig.Root.Transform.Position.Y, 3);
    }

    [Fact]
    public void A_curved_route_is_flown_from_its_start_with_the_rotation_left_alone()
    {
        List<Vector2> loop = [new(-4f, 6f), new(-4f, 10f), new(4f, 10f), new(4f, 6f), new(4f, 2f), new(-4f, 2f)];
        using var rig = new BirdRig(bossSpeed: 3f, frameTime: 0.1f, route: loop, closed: true);
        var route = rig.Route.Path;
        rig.Root.Transform.Rotation = 30f;

        rig.Host.Step(40);

        // 40 frames of 0.1 s at speed 3 make 12 units.
        var expected = route.GetPointAtDistance(12f % route.Length, PathEnd.Loop);
        Assert.True(Vector2.Distance(expected, rig.Root.Transform.Position) < 1e-3f, $"at {rig.Root.Transform.Position}, expected {expected}");
        Assert.Equal(30f, rig.Root.Transform.Rotation, 3);
    }

    [Fact]
    public void A_bird_without_a_route_stays_put_and_says_why()
    {
        using var host = new HeadlessHost();
        using var log = Log.Capture();
        var o = new SceneObject("Bird");
        o.Transform.Position = new Vector2(1f, 2f);
        o.AddComponent<BossBirdController>();

        host.Step(10);

        Assert.Equal(new Vector2(1f, 2f), o.Transform.Position);
        Assert.Contains(log.Messages, m => m.Contains("no route"));
    }
}
