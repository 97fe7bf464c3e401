/*
 * Checks how a laser turns two downward edge measurements into a beam mesh, a trigger and an end
 * effect, and how it reports to effectors that enter. NewLaser wires a complete laser by hand and
 * returns its parts as a Rig. Some tests feed distances or colliders straight into the laser,
 * which isolates the arithmetic and the on/off rule. Others place walls and step the host, so that
 * the rays and trigger events come from physics. The host field is created before a test body runs
 * and is disposed after it.
 */
using System.Numerics;
using Gravemarch.Engine;
using Gravemarch.Engine.Physics;
using Gravemarch.Engine.Rendering;
using Gravemarch.Hazards;

namespace Gravemarch.Game.Tests.Hazards;

public sealed class LaserTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private sealed record Rig(LaserBehaviour Laser, BoxCollider2D Beam, MeshFilter Mesh, ParticleSystem End, Collider2D Head);

    /// <summary>
    /// Builds a laser whose edges sit at x -0.25 and 0.25. The root is inactive while parts are
    /// added and linked, because the laser needs its links when it wakes. The optional position
    /// matters to tests that measure walls, since the beam runs down from it.
    /// </summary>
    private static Rig NewLaser(float maxInBeamDistance = 0.3f, Vector2? at = null)
    {
        // The emitter's head is an obstacle, not something that stops its own beam.
        var root = new SceneObject("laser") { Layer = Layers.NameToLayer("Obstacle") };
        root.Transform.Position = at ?? Vector2.Zero;
        root.SetActive(false);
        var head = root.AddComponent<BoxCollider2D>();
        var beam = new SceneObject("beam") { Layer = Layers.NameToLayer("Trigger") };
        beam.Transform.SetParent(root.Transform, false);
        var beamCollider = beam.AddComponent<BoxCollider2D>();
        beamCollider.IsTrigger = true;
        // The width of 0.4 is narrower than the 0.5 between the edges; fitting the beam changes
        // the height and must leave this width alone.
        beamCollider.Size = new Vector2(0.4f, 1f);
        var mesh = beam.AddComponent<MeshFilter>();
        var end = new SceneObject("end");
        end.Transform.SetParent(beam.Transform, false);
        var endParticles = end.AddComponent<ParticleSystem>();
        // Without this the end effect could start by itself, and the switching test could not tell
        // that SetActiveState started it.
        endParticles.main.playOnAwake = false;
        var left = new SceneObject("L");
        left.Transform.SetParent(root.Transform, false);
        left.Transform.LocalPosition = new Vector2(-0.25f, 0);
        var right = new SceneObject("R");
        right.Transform.SetParent(root.Transform, false);
        right.Transform.LocalPosition = new Vector2(0.25f, 0);
        var laser = root.AddComponent<LaserBehaviour>();
        laser.beamTransform = beam;
        laser.beamCollider = beamCollider;
        laser.BeamMesh = mesh;
        laser.laserEndParticles = endParticles;
        laser.Beam_L = left;
        laser.Beam_R = right;
        laser.maxInBeamDistance = maxInBeamDistance;
        // The rays stop at these two layers, which leaves out the emitter's own Obstacle layer and
        // the zombies.
        laser.beamLayerMask = LayerMask.GetMask("Default", "Ground");
        root.SetActive(true);
        return new Rig(laser, beamCollider, mesh, endParticles, head);
    }

    /// <summary>
    /// A missing ray makes both edges 20. Otherwise the gap between the rays is held against the
    /// limit of 0.3. With 5 and 5.2 the gap is 0.2, so the slant stays and the length is the mean,
    /// 5.1. With 2 and 6 the gap is 4, so both edges take the shorter distance, 2.
    /// </summary>
    [Theory]
    [InlineData(null, null, 20f, 20f, 20f)]
    [InlineData(3f, null, 20f, 20f, 20f)]
    [InlineData(null, 4f, 20f, 20f, 20f)]
    [InlineData(5f, 5.2f, 5f, 5.2f, 5.1f)]
    [InlineData(2f, 6f, 2f, 2f, 2f)]
    [InlineData(7f, 1f, 1f, 1f, 1f)]
    public void The_beam_fits_its_two_edge_rays(float? left, float? right, float leftEdge, float rightEdge, float length)
    {
        var rig = NewLaser();
        rig.Laser.ApplyMeasurement(left, right);
        Assert.Equal(length, rig.Laser.BeamDistance, 4);
        // Vertices run top left, top right, bottom left, bottom right. The two triangles share the
        // diagonal from bottom left to top right.
        var v = rig.Mesh.mesh!.vertices;
        Assert.Equal(new Vector3(-0.25f, 0, 0), v[0]);
        Assert.Equal(new Vector3(0.25f, 0, 0), v[1]);
        Assert.Equal(-leftEdge, v[2].Y, 4);
        Assert.Equal(-rightEdge, v[3].Y, 4);
        Assert.Equal([0, 2, 1, 2, 3, 1], rig.Mesh.mesh.triangles);
        // The trigger spans from the emitter to the end, keeping its width; the sparks sit at the end.
        Assert.Equal(new Vector2(0.4f, length), rig.Beam.Size);
        // The offset is half the length downward, so a 5.1 beam is centred at -2.55 and its
        // trigger reaches from 0 to -5.1.
        Assert.Equal(-length / 2f, rig.Beam.Offset.Y, 4);
        Assert.Equal(new Vector2(0, -length), rig.End.Transform.LocalPosition);
    }

    [Fact]
    public void An_unchanged_length_rebuilds_nothing()
    {
        var rig = NewLaser();
        rig.Laser.ApplyMeasurement(5f, 5.2f);
        // The height of 99 is a marker that a rebuild would overwrite. Swapping the two distances
        // keeps the mean at 5.1, so the marker must survive.
        rig.Beam.Size = new Vector2(0.4f, 99f);
        rig.Laser.ApplyMeasurement(5.2f, 5f);
        Assert.Equal(99f, rig.Beam.Size.Y);
    }

    [Fact]
    public void Switching_shows_the_beam_and_arms_the_head()
    {
        var rig = NewLaser();
        // The head's collider was added without being disabled, so finding it off shows that the
        // laser starts in its off state.
        Assert.False(rig.Head.Enabled);
        rig.Laser.SetActiveState(true);
        Assert.True(rig.Laser.beamTransform!.ActiveSelf);
        Assert.True(rig.Head.Enabled);
        Assert.True(rig.End.isPlaying);
        rig.Laser.SetActiveState(false);
        Assert.False(rig.Laser.beamTransform!.ActiveSelf);
        Assert.False(rig.Head.Enabled);
        // Emission is checked here, not playback, so sparks already in the air may finish.
        Assert.False(rig.End.isEmitting);
    }

    [Theory]
    [InlineData(false, "enter")]
    [InlineData(true, "explosion")]
    public void An_effector_entering_an_active_beam_hears_which_reaction_to_play(bool explosion, string expected)
    {
        var rig = NewLaser();
        rig.Laser.PerformExplosion = explosion;
        var target = new SceneObject("target");
        var effector = target.AddComponent<LaserEffector>();
        var heard = new List<string>();
        effector.OnLaserEnterAction.AddListener(() => heard.Add("enter"));
        effector.OnLaserExplosionAction.AddListener(() => heard.Add("explosion"));
        var collider = target.AddComponent<BoxCollider2D>();
        // The handler is called directly, without physics. The first call comes while the laser is
        // off and must stay silent; the second, after the switch, must raise exactly one event.
        rig.Laser.OnTriggerEnter2D(collider);
        Assert.Empty(heard);
        rig.Laser.SetActiveState(true);
        rig.Laser.OnTriggerEnter2D(collider);
        Assert.Equal([expected], heard);
    }

    [Theory]
    [InlineData("flat floor", 10f, 10f, 10f)]
    [InlineData("gentle slope", 9.978f, 10.022f, 10f)]
    [InlineData("block under the left edge", 5f, 5f, 5f)]
    [InlineData("floor under the right edge only", 20f, 20f, 20f)]
    [InlineData("nothing", 20f, 20f, 20f)]
    public void The_edge_rays_measure_the_world_below_every_physics_step(string world, float leftEdge, float rightEdge, float length)
    {
        var ground = Layers.NameToLayer("Ground");
        switch (world)
        {
            case "flat floor":
                Fixtures.Wall("floor", new Vector2(0, -0.5f), new Vector2(10, 1), ground);
                break;
            case "gentle slope":
                // Rising to the left by 5 degrees: the left ray is shorter by 0.5 × tan 5°.
                Fixtures.Wall("slope", new Vector2(0, -0.5f), new Vector2(10, 1), ground, rotation: -5f);
                break;
            case "block under the left edge":
                Fixtures.Wall("floor", new Vector2(0, -0.5f), new Vector2(10, 1), ground);
                // The block covers x -0.8 to -0.2 with its top at 5, so the left ray measures 5
                // while the right one reaches the floor at 10. That gap is over 0.3, and both
                // edges become 5.
                Fixtures.Wall("block", new Vector2(-0.5f, 2.5f), new Vector2(0.6f, 5f));
                break;
            case "floor under the right edge only":
                Fixtures.Wall("ledge", new Vector2(0.5f, -0.5f), new Vector2(0.4f, 1), ground);
                break;
        }
        // Zombies are not on the beam's mask and do not shorten it.
        Fixtures.Wall("zombie", new Vector2(0, 4f), new Vector2(1, 1), Fixtures.ZombieLayer);
        var rig = NewLaser(at: new Vector2(0, 10));
        host.Step(2);
        Assert.Equal(length, rig.Laser.BeamDistance, 2);
        var v = rig.Mesh.mesh!.vertices;
        Assert.Equal(-leftEdge, v[2].Y, 2);
        Assert.Equal(-rightEdge, v[3].Y, 2);
    }

    [Fact]
    public void A_zombie_walking_into_an_active_beam_is_told_once()
    {
        Fixtures.Wall("floor", new Vector2(0, -0.5f), new Vector2(10, 1), Layers.NameToLayer("Ground"));
        var rig = NewLaser(at: new Vector2(0, 5));
        rig.Laser.SetActiveState(true);
        // At speed 4 from x -2 the zombie touches the beam after about 0.4 s and has left it by
        // about 0.6 s. The one-second run covers the whole crossing, and a notice per step would
        // count far more than one.
        var zombie = Fixtures.Mover("zombie", new Vector2(-2, 0.5f), new Vector2(0.5f, 1f), new Vector2(4, 0), Fixtures.ZombieLayer);
        var burned = 0;
        zombie.SceneObject.AddComponent<LaserEffector>().OnLaserEnterAction.AddListener(() => burned++);
        host.RunFor(1f);
        Assert.Equal(1, burned);
        Assert.Equal(5f, rig.Laser.BeamDistance, 2);
    }
}
