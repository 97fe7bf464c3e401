/*
 * Loads the shipped device and hazard templates from the content folder beside the test binaries
 * and runs them in a headless host. One theory puts each template file through the same check,
 * load, instantiate and run sequence. The other tests use Spawn to place a lever, a crusher or a
 * saw and then follow its behaviour over simulated time.
 */
using System.Numerics;
using Gravemarch.Engine;
using Gravemarch.Engine.Physics;
using Gravemarch.Engine.Rendering;
using Gravemarch.Hazards;
using Gravemarch.Paths;

namespace Gravemarch.Game.Tests.Hazards;

/// <summary>The shipped device and hazard templates load cleanly and come alive wired up.</summary>
public sealed class PrefabTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Being static, this runs before a host exists, so it lists the files on disk instead of
    /// asking the runtime's resources. A new JSON file in either folder becomes a test case by
    /// itself, and sorting keeps the cases in a steady order.
    /// </summary>
    public static TheoryData<string> Templates()
    {
        var data = new TheoryData<string>();
        var root = Path.Combine(AppContext.BaseDirectory, "content", "Prefabs");
        foreach (var folder in new[] { "Devices", "Hazards" })
        {
            foreach (var file in Directory.GetFiles(Path.Combine(root, folder), "*.json").Order())
            {
                data.Add($"Prefabs/{folder}/{Path.GetFileNameWithoutExtension(file)}");
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Templates))]
    public void Every_template_loads_without_errors_and_runs(string path)
    {
        Assert.Empty(host.Runtime.Resources.Check(path).Select(e => e.ToString()));
        // Capture starts before the load, so errors logged while loading, instantiating or running
        // for a second are all caught.
        using var log = Log.Capture();
        var template = host.Runtime.Resources.LoadTemplate(path);
        Assert.NotNull(template);
        var live = EngineObject.Instantiate(template, new Vector2(0, 3));
        host.RunFor(1f);
        Assert.Empty(log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message));
        // Everything stays, dust too: the crusher plays its dust again at every landing.
        Assert.False(live.IsDestroyed);
    }

    /// <summary>
    /// The component is looked up on the template's root object, which must carry it.
    /// </summary>
    private T Spawn<T>(string path, Vector2 at) where T : Component
        => EngineObject.Instantiate(host.Runtime.Resources.LoadTemplate(path)!, at).GetComponent<T>()!;

    [Fact]
    public void The_one_time_lever_spends_itself_on_the_first_press()
    {
        var lever = Spawn<Lever>("Prefabs/Devices/OneTimeLever", Vector2.Zero);
        host.Step();
        lever.ToggleLever();
        host.RunFor(0.5f);
        // With its collider off, the lever can no longer be touched; the changed sprite sits on
        // the child named Base.
        Assert.False(lever.GetComponent<BoxCollider2D>()!.Enabled);
        Assert.Equal("LeverSpent", lever.Transform.Find("Base")!.SceneObject.GetComponent<SpriteRenderer>()!.sprite!.name);
    }

    [Fact]
    public void The_crusher_reaches_its_full_stroke_and_throws_dust_that_clears_away()
    {
        var crusher = Spawn<CrusherBehaviour>("Prefabs/Hazards/Crusher", new Vector2(0, 5));
        crusher.generateDust = true;
        var head = crusher.HeadRB!;
        host.Step();
        // The rest height is read before the stroke begins, since the full stroke is measured down
        // from it.
        var top = head.Position.Y;
        Assert.True(host.RunUntil(() => crusher.IsActive, 3f));
        host.Step(2);
        Assert.Equal(top - crusher.size, head.Position.Y, 2);
        // Kept as a list so that the later check looks at the same two systems.
        var dust = SceneObject.FindObjectsOfType<ParticleDetacher>().Select(d => d.GetComponent<ParticleSystem>()!).ToList();
        Assert.Equal(2, dust.Count);
        Assert.All(dust, d => Assert.True(d.particleCount > 0));
        host.RunFor(1.5f);
        // The crusher keeps its dust for the next landing; what it threw up has cleared.
        Assert.All(dust, d => Assert.Equal(0, d.particleCount));
    }

    [Fact]
    public void A_rail_shows_its_path_and_a_moving_saw_rides_it()
    {
        var rail = EngineObject.Instantiate(host.Runtime.Resources.LoadTemplate("Prefabs/Hazards/Rail")!, new Vector2(-2, 0));
        var builder = rail.GetComponent<LinearPathCreator>()!;
        // Points are relative to the rail, so this path runs from x −2 to 2. They must be set
        // before CreatePath builds from them. At 4 units per second, half a second covers 2 units
        // from the rail's start, which ends at x 0.
        builder.points = [new(0, 0), new(4, 0)];
        builder.CreatePath();
        var saw = Spawn<PathWalker>("Prefabs/Hazards/MovingSaw", Vector2.Zero);
        saw.path = rail.GetComponent<VertexPath>();
        saw.moveSpeed = 4f;
        host.RunFor(0.5f);
        Assert.Equal(2, rail.GetComponent<SpriteShapeController>()!.spline.GetPointCount());
        Assert.Equal(0f, saw.Transform.Position.X, 1);
    }
}
