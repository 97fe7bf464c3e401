using System.Numerics;
using Gravemarch.Engine;
using Gravemarch.Engine.Content;
using Gravemarch.Engine.Physics;
using Gravemarch.Engine.Rendering;

namespace Gravemarch.Hazards;

/// <summary>A one-shot floor button: the first body of any kind that touches it presses it for good.</summary>
public sealed class ButtonBehaviour : Component, ITriggerHandler2D
{
    public CallbackList linkedAction = new();

    public bool changeSpriteAfterPressed;

    public Sprite? pressedSprite;

    public SpriteRenderer? buttonSprite;

    /// <summary>Added once to the local position when pressed: the button sinks in.</summary>
    public Vector3 pushOffset;

    [NonSerialized]
    private Collider2D? ownCollider;

    [NonSerialized]
    private bool pressed;

    public bool Pressed => pressed;

    protected override void Awake() => ownCollider = GetComponent<Collider2D>();

    public void OnTriggerEnter2D(Collider2D other) => PressButton();

    public void PressButton()
    {
        if (pressed) return;
        pressed = true;
        linkedAction.Invoke();
        Transform.LocalPosition += new Vector2(pushOffset.X, pushOffset.Y);
        if (ownCollider is not null) ownCollider.Enabled = false;
        if (changeSpriteAfterPressed && buttonSprite is not null) buttonSprite.sprite = pressedSprite;
    }
}
