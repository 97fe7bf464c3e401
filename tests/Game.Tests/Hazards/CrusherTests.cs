/*
 * Checks the crusher's cycle of waiting, extending, resting and retracting, along with its head
 * position, activation event and landing dust. NewCrusher builds a root with rod and head, lets
 * the test adjust the settings while everything is switched off, and then activates it. Extension
 * turns the rod's drawn length into a share of the stroke, and Sample records that share at chosen
 * times. The host alone moves time, so all expected times count from the moment a test starts
 * running it.
 */
using System.Numerics;
using Gravemarch.Engine;
using Gravemarch.Engine.Content;
using Gravemarch.Engine.Physics;
using Gravemarch.Engine.Rendering;
using Gravemarch.Hazards;

namespace Gravemarch.Game.Tests.Hazards;

public sealed class CrusherTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private sealed record Rig(CrusherBehaviour Crusher, SpriteRenderer Rod, Rigidbody2D Head);

    private static Rig NewCrusher(Action<CrusherBehaviour> configure, float rotation = 0f)
    {
        var root = new SceneObject("crusher");
        // Kept inactive until configure has run, so that settings read on waking or starting are
        // the test's and not the defaults.
        root.SetActive(false);
        root.Transform.LocalPosition = new Vector2(0, 5);
        root.Transform.LocalRotation = rotation;
        var rod = new SceneObject("rod");
        rod.Transform.SetParent(root.Transform, false);
        var rodSprite = rod.AddComponent<SpriteRenderer>();
        rodSprite.drawMode = SpriteDrawMode.Tiled;
        rodSprite.size = new Vector2(0.4f, 1f);
        var head = new SceneObject("head");
        head.Transform.SetParent(root.Transform, false);
        // The head hangs one unit below a root at y 5, so it rests at y 4 and reaches y 2 after
        // the 2-unit stroke.
        head.Transform.LocalPosition = new Vector2(0, -1);
        var body = head.AddComponent<Rigidbody2D>();
        body.BodyType = RigidbodyType2D.Kinematic;
        var crusher = root.AddComponent<CrusherBehaviour>();
        crusher.PistonSR = rodSprite;
        crusher.HeadRB = body;
        crusher.size = 2f;
        configure(crusher);
        root.SetActive(true);
        return new Rig(crusher, rodSprite, body);
    }

    /// <summary>Extension as a share of the stroke, read off the rod.</summary>
    private static float Extension(Rig rig) => (rig.Rod.size.Y - 1f) / rig.Crusher.size;

    /// <summary>
    /// Times count from the call and must ascend, since only the difference to the previous one is
    /// run. Within a thousandth of either end counts as "up" or "down".
    /// </summary>
    private List<string> Sample(Rig rig, params float[] times)
    {
        var seen = new List<string>();
        var now = 0f;
        foreach (var t in times)
        {
            host.RunFor(t - now);
            now = t;
            var e = Extension(rig);
            seen.Add($"{t}:{(e < 0.001f ? "up" : e > 0.999f ? "down" : "moving")}");
        }
        return seen;
    }

    [Fact]
    public void With_defaults_it_waits_extends_rests_retracts_and_repeats()
    {
        var rig = NewCrusher(_ => { });
        var activations = 0;
        rig.Crusher.CrusherActivated += () => activations++;
        // The samples fit rests of 3 s and strokes of 1 s: down from 4 to 7, up from 8 to 11, down
        // again at 12. Each is taken slightly off a change, so a frame of drift does not matter.
        Assert.Equal(
            ["2.9:up", "3.5:moving", "4.1:down", "6.9:down", "7.5:moving", "8.1:up", "10.9:up", "11.5:moving", "12.2:down"],
            Sample(rig, 2.9f, 3.5f, 4.1f, 6.9f, 7.5f, 8.1f, 10.9f, 11.5f, 12.2f));
        Assert.Equal(2, activations);
    }

    [Fact]
    public void Enabled_on_start_it_is_down_at_once_then_retracts_first()
    {
        var rig = NewCrusher(c =>
        {
            c.enableOnStart = true;
            c.startInterval = 1f;
        });
        var activations = 0;
        rig.Crusher.CrusherActivated += () => activations++;
        host.Step();
        Assert.Equal(1f, Extension(rig), 3);
        Assert.True(rig.Crusher.IsActive);
        Assert.Equal(new Vector2(0, 2), rig.Head.Transform.Position);
        // The start interval adds to the first rest: 1 + 3 = 4 s down, then up at 5 and down again
        // at 9.
        Assert.Equal(
            ["3.9:down", "4.5:moving", "5.1:up", "7.9:up", "8.5:moving", "9.1:down"],
            Sample(rig, 3.9f, 4.5f, 5.1f, 7.9f, 8.5f, 9.1f));
        // The initial extension is not an activation; the one at 9 s is.
        Assert.Equal(1, activations);
    }

    [Fact]
    public void A_stroke_of_no_time_flips_the_state_without_moving_the_head()
    {
        var rig = NewCrusher(c =>
        {
            c.expandingTime = 0f;
            c.inActiveTime = 0.5f;
            c.activeTime = 1f;
        });
        // The state flips at 0.5 s and would hold for 1 s, so 0.6 s falls inside the active phase.
        host.RunFor(0.6f);
        Assert.True(rig.Crusher.IsActive);
        Assert.Equal(0f, Extension(rig), 3);
        Assert.Equal(new Vector2(0, 4), rig.Head.Transform.Position);
    }

    [Fact]
    public void A_turned_crusher_drives_its_head_along_its_own_down_axis()
    {
        var rig = NewCrusher(c => c.enableOnStart = true, rotation: 90f);
        host.Step();
        // Head starts one unit along the crusher's down axis (to +x when turned), then a 2-unit stroke.
        Assert.True(Vector2.Distance(new Vector2(3, 5), rig.Head.Transform.Position) < 1e-4f, rig.Head.Transform.Position.ToString());
        // Rest length 1 plus stroke 2; the rod grows along its own axis, so turning the crusher
        // does not change it.
        Assert.Equal(3f, rig.Rod.size.Y, 4);
    }

    /// <summary>
    /// Carries no behaviour; it only makes the dust and its copies easy to find.
    /// </summary>
    public sealed class DustMarker : Component
    {
    }

    [Fact]
    public void Dust_rises_at_each_full_extension_from_every_holder()
    {
        var dust = new SceneObject("dust");
        dust.AddComponent<DustMarker>();
        var holders = new List<SceneObject> { new SceneObject("holder0"), new SceneObject("holder1") };
        holders[1].Transform.Position = new Vector2(4, 0);
        NewCrusher(c =>
        {
            c.inActiveTime = 0.5f;
            c.generateDust = true;
            c.dustParticles = dust;
            c.dustHolders = holders;
        });
        // Full extension comes at 0.5 + 1 = 1.5 s. At 1.4 s only the template exists, at 1.6 s
        // there is one copy per holder.
        host.RunFor(1.4f);
        Assert.Single(SceneObject.FindObjectsOfType<DustMarker>());
        host.RunFor(0.2f);
        var puffs = SceneObject.FindObjectsOfType<DustMarker>().Where(d => d.SceneObject != dust).ToList();
        Assert.Equal([0f, 4f], puffs.Select(p => p.Transform.Position.X).Order());
    }

    [Fact]
    public void Each_holder_keeps_one_dust_that_is_played_again_at_every_landing()
    {
        var dust = Resources.Load<SceneObject>("Prefabs/Hazards/CrusherDust")!;
        var holders = new List<SceneObject> { new SceneObject("holder0"), new SceneObject("holder1") };
        holders[1].Transform.Position = new Vector2(4, 0);
        NewCrusher(c =>
        {
            c.inActiveTime = 0.5f;
            c.generateDust = true;
            c.dustParticles = dust;
            c.dustHolders = holders;
        });
        host.RunFor(1.6f);
        var first = SceneObject.FindObjectsOfType<ParticleSystem>().Where(p => p.SceneObject.Name.StartsWith("CrusherDust", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, first.Count);
        // More landings: the same two dusts puff each time, at where their holders stand now.
        holders[0].Transform.Position = new Vector2(-2, 1);
        var puffs = 0;
        var wasEmpty = false;
        // 960 steps are 16 s. With a cycle of about 5.5 s, the landings near 7 s and 12.5 s fall
        // inside, hence at least two puffs.
        for (var frame = 0; frame < 60 * 16; frame++)
        {
            host.Step();
            var n = first[0].particleCount;
            // A puff is counted when particles appear after an empty step, so a long burst counts
            // once.
            if (wasEmpty && n > 0) puffs++;
            wasEmpty = n == 0;
        }
        var now = SceneObject.FindObjectsOfType<ParticleSystem>().Where(p => p.SceneObject.Name.StartsWith("CrusherDust", StringComparison.Ordinal)).ToList();
        // Sorting by hash code makes the comparison independent of search order; it holds only if
        // both searches return the same objects.
        Assert.Equal(first.OrderBy(p => p.GetHashCode()), now.OrderBy(p => p.GetHashCode()));
        Assert.True(puffs >= 2, $"the kept dust puffed {puffs} times in 16 s");
        Assert.Contains(now, p => p.Transform.Position == new Vector2(-2, 1));
    }
}
