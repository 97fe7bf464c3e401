/*
 * Drives the button and the one-time lever mostly by direct calls, without moving bodies into
 * them. Each test builds its object switched off, fills in the fields, then activates it, so that
 * components wake with their references in place. The button test counts invocations of its linked
 * action; the lever tests look at which colliders stay enabled after ToggleLever and when the
 * spent sprite appears. One HeadlessHost per test supplies the time and is disposed afterwards.
 */
using System.Numerics;
using Gravemarch.Engine;
using Gravemarch.Engine.Physics;
using Gravemarch.Engine.Rendering;
using Gravemarch.Hazards;

namespace Gravemarch.Game.Tests.Hazards;

public sealed class ButtonAndOneTimeLeverTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private static Sprite NewSprite() => new(new Texture(10, 10, "none"), new Rect(0, 0, 10, 10), new Vector2(0.5f, 0.5f));

    [Fact]
    public void A_button_is_pressed_once_by_any_body_and_sinks_once()
    {
        var obj = new SceneObject("button");
        obj.SetActive(false);
        obj.Transform.LocalPosition = new Vector2(1, 1);
        var trigger = obj.AddComponent<BoxCollider2D>();
        trigger.IsTrigger = true;
        var sprite = obj.AddComponent<SpriteRenderer>();
        var button = obj.AddComponent<ButtonBehaviour>();
        button.pushOffset = new Vector3(0, -0.1f, 0);
        button.changeSpriteAfterPressed = true;
        button.pressedSprite = NewSprite();
        button.buttonSprite = sprite;
        var fired = 0;
        button.linkedAction.AddListener(() => fired++);
        obj.SetActive(true);

        // A plain crate on the Default layer is enough, since the button does not ask for a
        // zombie.
        var crate = new SceneObject("crate") { Layer = Layers.NameToLayer("Default") };
        button.OnTriggerEnter2D(crate.AddComponent<BoxCollider2D>());
        button.OnTriggerEnter2D(crate.GetComponent<BoxCollider2D>()!);
        // Third attempt, this time bypassing the trigger; all three together may fire the action
        // only once.
        button.PressButton();
        Assert.Equal(1, fired);
        Assert.True(button.Pressed);
        // One push moves y from 1 to 0.9; a second would have left it at 0.8.
        Assert.Equal(new Vector2(1, 0.9f), obj.Transform.LocalPosition);
        Assert.False(trigger.Enabled);
        Assert.Same(button.pressedSprite, sprite.sprite);
    }

    [Fact]
    public void A_one_time_lever_fires_once_loses_its_triggers_and_shows_spent_after_the_swing()
    {
        var obj = new SceneObject("lever");
        obj.SetActive(false);
        var trigger = obj.AddComponent<BoxCollider2D>();
        trigger.IsTrigger = true;
        // A non-trigger collider on the same object, there to show that only triggers are switched
        // off.
        var solid = obj.AddComponent<BoxCollider2D>();
        var hidden = new SceneObject("hidden");
        hidden.Transform.SetParent(obj.Transform, false);
        var hiddenTrigger = hidden.AddComponent<BoxCollider2D>();
        hiddenTrigger.IsTrigger = true;
        // An inactive child's trigger is left alone when the lever is spent, as the assertion on
        // hiddenTrigger shows.
        hidden.SetActive(false);
        var look = obj.AddComponent<SpriteRenderer>();
        var lever = obj.AddComponent<Lever>();
        lever.toggleTime = 0.5f;
        var once = obj.AddComponent<LevelOneTimeUse>();
        once.leverSpriteRenderer = look;
        once.inactiveLeverSprite = NewSprite();
        var presses = 0;
        lever.OnPressed.AddListener(() => presses++);
        obj.SetActive(true);
        host.Step();

        Assert.Same(lever, once.lever);
        lever.ToggleLever();
        Assert.Equal(1, presses);
        Assert.False(trigger.Enabled);
        Assert.True(solid.Enabled);
        Assert.True(hiddenTrigger.Enabled);
        // The swing takes 0.5 s: at 0.45 s the sprite is still unset, at 0.55 s it is the spent
        // one.
        host.RunFor(0.45f);
        Assert.Null(look.sprite);
        host.RunFor(0.1f);
        Assert.Same(once.inactiveLeverSprite, look.sprite);
    }

    [Fact]
    public void A_disabled_one_time_add_on_no_longer_limits_the_lever()
    {
        var obj = new SceneObject("lever");
        obj.SetActive(false);
        var trigger = obj.AddComponent<BoxCollider2D>();
        trigger.IsTrigger = true;
        var lever = obj.AddComponent<Lever>();
        var once = obj.AddComponent<LevelOneTimeUse>();
        obj.SetActive(true);
        // Disabled after activation, so the add-on has already been switched on once and must let
        // go of the lever.
        once.Enabled = false;
        lever.ToggleLever();
        Assert.True(trigger.Enabled);
    }
}
