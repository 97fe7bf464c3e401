/*
 * Pins down the timing of the shop's motion: its entrance, its closing, the squashing badge and
 * the button that slides off at launch. Panels and button are instantiated from the prefabs,
 * stepped through frames, and sampled for scale, position and alpha at chosen moments. Shop can
 * zero every entrance timing, so tests about other things need not wait for the entrance. Bounds
 * are ranges while something is moving and tight values once it has come to rest.
 */
using System.Numerics;
using Gravemarch.Engine;
using Gravemarch.Engine.Content;
using Gravemarch.Engine.UI;
using Gravemarch.Game.Tests.Progress;
using Gravemarch.Level;
using Gravemarch.UI;
using Gravemarch.Core;

namespace Gravemarch.Game.Tests.UI.SkinsShop;

public sealed class SkinsShopAnimationTests : IDisposable
{
    private readonly GameFixture game = new();

    public void Dispose() => game.Dispose();

    private static SceneObject Load(string path) => EngineObject.Instantiate(Resources.Load<SceneObject>(path)!);

    /// <summary>
    /// Timings are changed on the copy, not on the loaded template, and before the first Step, so
    /// the entrance already runs with zeros. With instant false the prefab's own timings stay, and
    /// the caller can read them back from the result.
    /// </summary>
    private static UI_SkinShopAnimation Shop(bool instant)
    {
        var template = Resources.Load<SceneObject>("Prefabs/UI/SkinsShop/SkinsShop")!;
        var copy = EngineObject.Instantiate(template);
        var anim = copy.GetComponent<UI_SkinShopAnimation>()!;
        if (instant)
        {
            anim.fadingTime = anim.fadingDelay = anim.whiteScaleTime = anim.whiteScaleDelay = 0f;
            anim.treadmillSlideTime = anim.treadmillSlideDelay = anim.greenRotateTime = anim.greenRotateDelay = 0f;
            anim.elementsPopTime = anim.elementsPopDelay = 0f;
        }
        return anim;
    }

    [Fact]
    public void With_every_entrance_timing_zero_the_panel_is_in_place_at_once()
    {
        var anim = Shop(instant: true);
        game.Host.Step(2);
        Assert.Equal(1f, anim.ShadowPanel!.alpha);
        Assert.Equal(1f, anim.WhitePanel!.Transform.LocalScale.Y);
        Assert.Equal(0f, anim.GreenPanel!.Transform.LocalRotation, 3);
        Assert.Equal(0f, anim.TreadmillHolder!.anchoredPosition.X, 3);
        Assert.NotEmpty(anim.littleElements);
        Assert.All(anim.littleElements, e => Assert.True(e.SceneObject.ActiveInHierarchy));
        Assert.All(anim.littleElements, e => Assert.Equal(Vector2.One, e.Transform.LocalScale));
        Assert.True(anim.GreenPanel.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void The_entrance_starts_from_the_folded_state_and_shows_the_decor_once_the_sheet_is_open()
    {
        var anim = Shop(instant: false);
        game.Host.Step(1);
        Assert.Equal(0f, anim.WhitePanel!.Transform.LocalScale.Y, 2);
        Assert.False(anim.GreenPanel!.SceneObject.ActiveSelf);
        Assert.False(anim.TreadmillHolder!.SceneObject.ActiveSelf);
        // The treadmill waits far to the left; its resting place is x = 0, as checked at the end.
        Assert.InRange(anim.TreadmillHolder.anchoredPosition.X, -1200f, -1100f);
        // The wait is computed from the prefab's own timings plus 0.05 s of slack, so retuning the
        // sheet does not break this test.
        game.Host.RunFor(anim.whiteScaleDelay + anim.whiteScaleTime + 0.05f);
        Assert.True(anim.GreenPanel.SceneObject.ActiveSelf);
        game.Host.RunFor(1.5f);
        // Compared without tolerance, so the animations must finish exactly on their targets and
        // not merely near them.
        Assert.Equal((1f, 0f, 0f), (anim.ShadowPanel!.alpha, anim.GreenPanel.Transform.LocalRotation, anim.TreadmillHolder.anchoredPosition.X));
    }

    [Fact]
    public void A_closed_shop_is_gone_after_four_tenths_before_its_content_has_slid_out_and_the_level_takes_input()
    {
        game.StartUp();
        // A stand-alone interface replaces the game room here. canvasGroup is never assigned by
        // the test, so the group is added first for the fader to find on its own object.
        var hud = new SceneObject("HUD");
        hud.AddComponent<CanvasGroup>();
        var fader = hud.AddComponent<GameRoomUIFader>();
        var anim = Shop(instant: true);
        var shop = anim.GetComponent<UI_SkinsShopController>()!;
        game.Host.Step(2);
        game.Host.RunFor(1.1f);
        Assert.Equal(0f, fader.canvasGroup!.alpha, 3);
        Assert.True(InputBlocker.IsBlockingInput);

        BackManager.instance!.InvokeBackAction();
        // The shop leaves the back list at once, before its closing motion ends, so a second back
        // press cannot reach it again.
        Assert.DoesNotContain(shop, BackManager.instance.BackObjects);
        // At 0.35 s the shop still exists with its content part of the way out; at 0.45 s it is
        // gone. That brackets the 0.4 s without depending on an exact frame.
        game.Host.RunFor(0.35f);
        Assert.False(anim.SceneObject.IsDestroyed);
        Assert.InRange(anim.WhiteContent!.anchoredPosition.X, 100f, 1990f);
        game.Host.RunFor(0.1f);
        Assert.True(anim.SceneObject.IsDestroyed);
        Assert.False(InputBlocker.IsBlockingInput);
        game.Host.RunFor(1f);
        Assert.Equal(1f, fader.canvasGroup.alpha, 3);
    }

    [Fact]
    public void A_squashing_element_with_the_defaults_squashes_for_four_tenths_every_one_and_four_tenths()
    {
        var obj = new SceneObject("Badge");
        var rt = obj.AddComponent<RectTransform>();
        // An uneven base scale shows that the squash works from the object's own scale and returns
        // to it, rather than to (1, 1).
        obj.Transform.LocalScale = new Vector2(2f, 1f);
        var squish = obj.AddComponent<UI_SquishingTransform>();
        squish.targetTransform = rt;
        var samples = new List<(float t, Vector2 s)>();
        // 240 frames are 4 s. Squashes begin near 1.0 s and 2.4 s, so two of them fit with time to
        // spare.
        for (var i = 0; i < 60 * 4; i++)
        {
            game.Host.Step(1);
            samples.Add((Time.time, obj.Transform.LocalScale));
        }
        // The small margin over 2 keeps rounding noise from counting as a squash.
        bool Squashed(Vector2 s) => s.X > 2.001f;
        var firstSquash = samples.First(p => Squashed(p.s)).t;
        Assert.InRange(firstSquash, 1f, 1.05f);
        // Skipping 0.6 s gets past the end of the first squash (0.4 s), so its own frames cannot
        // be taken for the second.
        var secondSquash = samples.First(p => p.t > firstSquash + 0.6f && Squashed(p.s)).t;
        Assert.InRange(secondSquash - firstSquash, 1.38f, 1.42f);
        Assert.All(samples.Where(p => p.t > firstSquash + 0.42f && p.t < secondSquash - 0.01f), p => Assert.Equal(new Vector2(2f, 1f), p.s));
        var peak = samples.Where(p => p.t < secondSquash).MaxBy(p => p.s.X);
        // Out-back overshoots a touch past the strength on the way out.
        Assert.InRange(peak.t - firstSquash, 0.05f, 0.2f);
        Assert.InRange(peak.s.X, 2.2f, 2.25f);
        // Whatever x gains, y loses: at a peak of x = 2.2, y is 0.8, and the sum stays at the 3 of
        // the base scale (2, 1).
        Assert.Equal(3f, peak.s.X + peak.s.Y, 3);
    }

    [Fact]
    public void The_heads_up_button_slides_away_on_the_first_launch_only_and_opens_a_new_shop_per_press()
    {
        game.StartUp();
        var button = Load("Prefabs/UI/SkinsShop/SkinShopButton").GetComponent<UI_SkinShopButtonController>()!;
        // One frame lets the button set itself up before the launch action is raised.
        game.Host.Step(1);
        GameplayActions.OnLaunchZombies?.Invoke();
        Assert.True(button.hiddenInLevel);
        game.Host.RunFor(0.1f);
        // The slide is under way at 0.1 s and over at 0.25 s, with 400 as its end.
        Assert.InRange(button.buttonTransform!.anchoredPosition.X, 1f, 399f);
        game.Host.RunFor(0.15f);
        Assert.Equal(400f, button.buttonTransform.anchoredPosition.X, 2);
        // A second launch must not start the slide again, so x stays at 400.
        GameplayActions.OnLaunchZombies?.Invoke();
        game.Host.RunFor(0.3f);
        Assert.Equal(400f, button.buttonTransform.anchoredPosition.X, 2);

        button.OnButtonPressed();
        button.OnButtonPressed();
        game.Host.Step(1);
        // Both presses fall in the same frame and each creates a shop; the button does not look
        // for one already open.
        Assert.Equal(2, SceneObject.FindObjectsOfType<UI_SkinsShopController>().Count());
    }
}
