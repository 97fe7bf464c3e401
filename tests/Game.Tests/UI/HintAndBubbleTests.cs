/*
 * Checks the tutorial hint and the finish celebration in simulated time. The hint tests build a
 * HintController with a text child and follow its pulse, its fade and the checkpoints it records.
 * The bubble tests drive a BubbleTextManager, first with bare objects to check how bubbles and
 * firework places are reused, then with the shipped finish prefab to check size and position in
 * front of a camera. Everything runs on one headless host per test, and time passes only when a
 * test advances it.
 */
using Gravemarch.Core;
using Gravemarch.Engine;
using Gravemarch.Engine.Content;
using Gravemarch.Engine.Rendering;
using Gravemarch.Engine.UI;
using Gravemarch.Level;
using Gravemarch.UI;

namespace Gravemarch.Game.Tests.UI;

public sealed class HintAndBubbleTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private HintController Hint()
    {
        var root = new SceneObject("Hint");
        var label = new SceneObject("Text");
        label.Transform.SetParent(root.Transform);
        label.AddComponent<Text>();
        // The controller goes on last, when the text child is in place. HintText is not assigned
        // here, so the controller has to find it by itself.
        return root.AddComponent<HintController>();
    }

    [Fact]
    public void The_hint_pulses_first_after_one_and_a_half_seconds_then_every_two_and_a_half()
    {
        var hint = Hint();
        // A pulse swells to 1.2 in 0.6 s and bounces back within 0.6 s more; count each swell once.
        var swells = new List<double>();
        var t0 = host.Now;
        // The condition doubles as the sampler while the host advances. Pulses are due at about
        // 1.5, 4.0 and 6.5 s, so the third falls inside the 8 s limit.
        host.RunUntil(() =>
        {
            var t = host.Now - t0;
            // A pulse lasts at most 1.2 s, so an enlarged scale more than 1.3 s after the last
            // recorded start belongs to a new one.
            if (hint.HintText!.Transform.LocalScale.X > 1.001f && (swells.Count == 0 || t - swells[^1] > 1.3)) swells.Add(t);
            return swells.Count == 3;
        }, 8f);
        Assert.Equal(3, swells.Count);
        Assert.InRange(swells[0], 1.5, 1.56);
        Assert.InRange(swells[1] - swells[0], 2.45, 2.55);
        Assert.InRange(swells[2] - swells[1], 2.45, 2.55);
    }

    [Fact]
    public void A_zombie_leaving_a_checkpoint_fades_the_hint_out_and_stops_the_pulse()
    {
        var hint = Hint();
        // At 1.8 s the first pulse, which began at 1.5 s, is still swelling, so the zombie leaves
        // in the middle of it.
        host.RunFor(1.8f);
        // Invoking the delegate directly throws if nothing has subscribed, so this also shows that
        // the hint listens.
        GameplayActions.OnZombieLeftCheckPoint!();
        host.RunFor(0.45f);
        Assert.Equal(0f, hint.HintText!.color.a, 3);
        host.RunFor(1.2f);
        Assert.Equal(1f, hint.HintText.Transform.LocalScale.X, 3);
        // Longer than the 2.5 s between pulses, so a pulse that was still scheduled would have
        // begun by now.
        host.RunFor(4f);
        Assert.Equal(1f, hint.HintText.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void Reaching_the_same_checkpoint_twice_records_it_once()
    {
        var hint = Hint();
        var a = new SceneObject("A").AddComponent<Checkpoint>();
        var b = new SceneObject("B").AddComponent<Checkpoint>();
        hint.CheckPointsOnReach(a);
        hint.CheckPointsOnReach(a);
        Assert.Same(a, hint.reachedChekPoint);
        // The repeated call must not push A into the previous place; only reaching a different
        // checkpoint moves it there.
        Assert.Null(hint.previousCheckPoint);
        hint.CheckPointsOnReach(b);
        Assert.Same(a, hint.previousCheckPoint);
    }

    [Fact]
    public void Three_bubbles_serve_three_arrivals_a_second_and_fireworks_need_a_free_place()
    {
        var manager = new SceneObject("Celebration").AddComponent<BubbleTextManager>();
        manager.bubbleTexts = Enumerable.Range(0, 3).Select(i => new SceneObject("Bubble" + i).AddComponent<BubbleText>()).ToArray();
        var place = new SceneObject("Place");
        manager.fireworksTransforms = [place];
        manager.fireworksParticles = [new SceneObject("Firework")];

        for (var i = 0; i < 4; i++) manager.Play(i);
        // The fourth call, at x = 3, finds all three bubbles busy and must not move any of them.
        Assert.Equal([0f, 1f, 2f], manager.bubbleTexts.Select(b => b.Transform.Position.X));
        Assert.All(manager.bubbleTexts, b => Assert.True(b.IsPlaying));
        // The only firework place is taken by the first call, so the later ones add nothing to it.
        Assert.Equal(1, place.Transform.ChildCount);

        // Just past a bubble's one second, after which the first bubble can be used again.
        host.RunFor(1.05f);
        Assert.All(manager.bubbleTexts, b => Assert.False(b.IsPlaying));
        manager.SpawnBubble(5f);
        Assert.Equal(5f, manager.bubbleTexts[0].Transform.Position.X);
    }

    /// <summary>
    /// The middle and a point near each side edge, where a bubble could stick out of the view.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(4.6f)]
    [InlineData(-4.6f)]
    public void Bubbles_of_neighbouring_arrivals_stand_apart_at_their_template_size_and_inside_the_view(float finishX)
    {
        var camera = new SceneObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        var finish = EngineObject.Instantiate(Resources.Load<SceneObject>("Prefabs/Level/FinishPoint")!, new System.Numerics.Vector2(finishX, 0f));
        var manager = finish.GetComponentInChildren<BubbleTextManager>()!;
        // Three zombies walk into the first three slots, a tenth of a second apart.
        foreach (var slot in finish.GetComponent<FinishPoint>()!.finishPositions.Take(3))
        {
            manager.SpawnBubble(finishX + slot.positionOffset);
            host.RunFor(0.1f);
        }
        // The bubbles are now about 0.65, 0.55 and 0.45 s old: all three are still showing and
        // must have reached full size.
        host.RunFor(0.35f);
        var view = camera.ViewRect;
        var boxes = manager.bubbleTexts.Select(b => b.GetComponent<SpriteRenderer>()!.bounds).ToList();
        Assert.All(manager.bubbleTexts, b => Assert.Equal(b.FullScale.X, b.Transform.LocalScale.X, 2));
        for (var i = 0; i < boxes.Count; i++)
        {
            Assert.True(boxes[i].xMin >= view.xMin && boxes[i].xMax <= view.xMax, $"bubble {i} spans {boxes[i].xMin:0.00}..{boxes[i].xMax:0.00}, the view {view.xMin:0.00}..{view.xMax:0.00}");
            // Starting at i + 1 compares each pair once and no bubble with itself.
            for (var j = i + 1; j < boxes.Count; j++) Assert.False(boxes[i].Overlaps(boxes[j]), $"bubbles {i} and {j} overlap");
        }
    }
}
