/*
 * Builds electric walls from bare pylons in a headless engine and checks their arcs, timers and
 * kills. NewWall assembles the objects while they are inactive, lets a test adjust the segments or
 * the root, then activates the whole. An arc belongs to the pylon it starts from and runs to the
 * next one, so in an open wall the last pylon has none. The kill tests stand zombies across the
 * arc with StandingZombie and record with RunKills the frame in which each one dies.
 */
using System.Numerics;
using Gravemarch.Engine;
using Gravemarch.Engine.Rendering;
using Gravemarch.Hazards;
using Gravemarch.Paths;
using Gravemarch.Zombies;

namespace Gravemarch.Game.Tests.Hazards;

public sealed class ElectricWallTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// configure runs for each segment after the defaults are set, so it can override them;
    /// beforeActivate runs once on the finished root. Both come before activation, so the wall
    /// starts with the adjusted values.
    /// </summary>
    private static ElectricWall NewWall(bool closed, Vector2[] pylons, Action<int, ElectricWallSegment>? configure = null, GameObjectHook? beforeActivate = null)
    {
        var root = new SceneObject("wall");
        root.SetActive(false);
        for (var i = 0; i < pylons.Length; i++)
        {
            var pylon = new SceneObject("pylon" + i);
            pylon.Transform.SetParent(root.Transform, false);
            pylon.Transform.LocalPosition = pylons[i];
            var arc = new SceneObject("arc");
            arc.Transform.SetParent(pylon.Transform, false);
            var arcSprite = arc.AddComponent<SpriteRenderer>();
            // Tiled, because the wall stretches the sprite's size to the arc's length, which
            // repeats the picture instead of distorting it.
            arcSprite.drawMode = SpriteDrawMode.Tiled;
            arcSprite.size = new Vector2(1f, 0.4f);
            var segment = pylon.AddComponent<ElectricWallSegment>();
            segment.electricity = arcSprite;
            segment.segmentRenderer = pylon.AddComponent<SpriteRenderer>();
            // Without a timer the arcs hold their state, so a test that wants switching has to ask
            // for it.
            segment.changeActiveState = false;
            configure?.Invoke(i, segment);
        }
        var wall = root.AddComponent<ElectricWall>();
        wall.closed = closed;
        beforeActivate?.Invoke(root);
        root.SetActive(true);
        return wall;
    }

    public delegate void GameObjectHook(SceneObject root);

    /// <summary>
    /// A 3-4-5 triangle, so the sides are 4, 5 and 3 in pylon order and the lengths come out whole.
    /// </summary>
    private static readonly Vector2[] Triangle = [new(0, 0), new(4, 0), new(0, 3)];

    [Theory]
    [InlineData(true, 3)]
    [InlineData(false, 2)]
    public void A_closed_wall_arcs_back_to_its_first_pylon_and_an_open_one_does_not(bool closed, int arcs)
    {
        var wall = NewWall(closed, Triangle);
        host.Step();
        Assert.Equal(arcs, wall.Segments.Count(s => s.IsActive));
        Assert.Equal(arcs, wall.Segments.Count(s => s.electricity!.SceneObject.ActiveSelf));
        // Closing the wall makes the last pylon the first one's predecessor; in an open wall the
        // first has none.
        Assert.Equal(closed ? wall.Segments[2] : null, wall.Segments[0].PreviousSegment);
        // The arc from pylon 1 to pylon 2 is 5 long, centred between them and turned along them.
        var arc = wall.Segments[1].electricity!;
        Assert.Equal(5f, arc.size.X, 4);
        Assert.Equal(new Vector2(2f, 1.5f), arc.Transform.Position);
        // From (4, 0) to (0, 3) the direction is (-4, 3), which is about 143.13 degrees; 57.29578
        // turns radians into degrees.
        Assert.Equal(MathF.Atan2(3, -4) * 57.29578f, arc.Transform.Rotation, 3);
        Assert.Equal(5f, arc.material.GetFloat("_scale"), 4);
    }

    [Fact]
    public void The_last_pylon_of_an_open_wall_looks_live_only_with_the_arc_that_reaches_it()
    {
        var wall = NewWall(false, Triangle);
        host.Step();
        var last = wall.Segments[2];
        Assert.True(last.IsLastOnOpenPath);
        Assert.True(last.VisualsActive);
        // Cuts the arc from pylon 1 to pylon 2, the one that reaches the last pylon.
        wall.Segments[1].SetElectricityActive(false);
        host.Step();
        Assert.False(last.VisualsActive);
        // Pylon 1 stays lit by the arc that ends at it.
        Assert.True(wall.Segments[1].VisualsActive);
        // No arc starts at the last pylon of an open wall, so even an explicit request to switch
        // it on must leave it off.
        last.SetElectricityActive(true);
        host.Step();
        Assert.False(last.IsActive);
        Assert.False(last.electricity!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void An_arc_keeps_its_own_timer_with_the_start_wait_added_to_the_first_phase()
    {
        var wall = NewWall(true, Triangle, (i, s) =>
        {
            if (i != 0) return;
            s.changeActiveState = true;
            s.startWait = 2f;
            s.activeTime = 1f;
            s.inactiveTime = 3f;
        });
        // Records the moments of change rather than states, so a missing or extra switch shows up
        // in the count.
        var changes = new List<(bool on, float at)>();
        var was = true;
        for (var frame = 0; frame < 60 * 15; frame++)
        {
            host.Step();
            var now = wall.Segments[0].IsActive;
            if (now != was) changes.Add((now, Time.time));
            was = now;
        }
        // Each phase may run over by a frame, so allow a few frames by the end.
        (bool, float)[] expected = [(false, 3f), (true, 6f), (false, 7f), (true, 10f), (false, 11f), (true, 14f)];
        // The start wait lengthens just the first phase: off at 2 + 1 = 3, dark for 3 until 6, lit
        // for 1 until 7, and then the same cycle of 4.
        Assert.Equal(expected.Length, changes.Count);
        for (var i = 0; i < expected.Length; i++)
        {
            Assert.Equal(expected[i].Item1, changes[i].on);
            Assert.InRange(changes[i].at, expected[i].Item2 - 0.01f, expected[i].Item2 + 0.1f);
        }
        // Its neighbour was given no timer and is still on, so the switching did not spread.
        Assert.True(wall.Segments[1].IsActive);
    }

    [Fact]
    public void A_pylon_on_a_path_drags_both_arcs_that_touch_it()
    {
        var pathObject = new SceneObject("path");
        var path = pathObject.AddComponent<VertexPath>();
        path.InitializePath([new(4, 0), new(4, 6)]);
        // The walker joins before activation, and its path is already initialised by then.
        var wall = NewWall(true, Triangle, beforeActivate: root =>
        {
            var walker = root.Transform.Find("pylon1")!.SceneObject.AddComponent<PathWalker>();
            walker.path = path;
            walker.moveSpeed = 3f;
        });
        host.RunFor(1f);
        var moved = wall.Segments[1].Transform.Position;
        // One second at 3 per second takes the pylon from (4, 0) to about (4, 3). The arc to (0,
        // 3) is then about 4 long and the one from the origin about 5.
        Assert.Equal(3f, moved.Y, 1);
        var outgoing = wall.Segments[1].electricity!;
        var incoming = wall.Segments[0].electricity!;
        Assert.Equal(Vector2.Distance(moved, new Vector2(0, 3)), outgoing.size.X, 3);
        Assert.Equal(Vector2.Distance(moved, Vector2.Zero), incoming.size.X, 3);
        Assert.Equal(incoming.size.X, incoming.material.GetFloat("_scale"), 3);
        Assert.Equal((moved + new Vector2(0, 3)) / 2f, outgoing.Transform.Position);
    }

    /// <summary>
    /// The floor's top is at -1, level with the feet, so the body rises through the arc at y = 0.
    /// Each zombie gets its own floor, 1.5 wide.
    /// </summary>
    private static ZombieCharacter StandingZombie(string name, float x)
    {
        Fixtures.Wall("floor-" + name, new Vector2(x, -1.5f), new Vector2(1.5f, 1f), Layers.NameToLayer("Ground"));
        return Fixtures.Zombie(name, new Vector2(x, -1f));
    }

    private ElectricWall TwoPylonWall(bool startDisabled)
    {
        // Only pylon 0 starts an arc here, so it is the one to switch off.
        var wall = NewWall(false, [new(0, 0), new(6, 0)], (i, s) => s.startDisabled = startDisabled && i == 0);
        wall.killMask = LayerMask.GetMask("Zombie");
        wall.killAreaSize = 0.2f;
        return wall;
    }

    /// <summary>Steps until the zombies have all died (or time runs out), noting the frame of each death.</summary>
    private List<(string name, int frame)> RunKills(ZombieCharacter[] zombies, int frames)
    {
        var deaths = new List<(string, int)>();
        for (var f = 0; f < frames && deaths.Count < zombies.Length; f++)
        {
            host.Step();
            foreach (var z in zombies)
            {
                // Deaths are matched by name, so the zombies passed in need different names.
                if (z.IsAlive || deaths.Any(d => d.Item1 == z.Name)) continue;
                deaths.Add((z.Name, Time.frameCount));
            }
        }
        return deaths;
    }

    [Fact]
    public void A_live_arc_kills_the_zombie_nearest_its_pylon_first_and_one_per_step()
    {
        TwoPylonWall(startDisabled: false);
        var far = StandingZombie("far", 4f);
        var near = StandingZombie("near", 2f);
        // The far zombie is listed first on purpose: if both died in one frame, it would be
        // recorded first and the order below would not match.
        var deaths = RunKills([far, near], 10);
        Assert.Equal(["near", "far"], deaths.Select(d => d.name));
        Assert.Equal(2, SceneObject.FindObjectsOfType<ElectrocutedZombie>().Length);
        Assert.Equal(deaths[0].frame + 1, deaths[1].frame);
    }

    [Fact]
    public void A_zombie_across_a_dead_arc_survives_until_it_switches_on()
    {
        var wall = TwoPylonWall(startDisabled: true);
        var zombie = StandingZombie("z", 3f);
        host.RunFor(2f);
        Assert.True(zombie.IsAlive);
        wall.Segments[0].SetElectricityActive(true);
        // Read before the next step, so the expected frame is the very first one after switching
        // on.
        var switchedAt = Time.frameCount;
        var deaths = RunKills([zombie], 5);
        Assert.Equal([("z", switchedAt + 1)], deaths);
    }
}
