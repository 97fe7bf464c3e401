using System.Collections;
using System.Numerics;
using Gravemarch.Engine;
using Gravemarch.Engine.Content;
using Gravemarch.Engine.Physics;

namespace Gravemarch.Hazards;

/// <summary>
/// A two-state switch flipped by every zombie that runs into it. The flip fires its list at once and locks
/// the lever until the handle's swing is over, so a second zombie in the same step is refused.
/// </summary>
public sealed class Lever : Component, ITriggerHandler2D
{
    /// <summary>The handle part that turns (its object; its transform is what moves).</summary>
    public SceneObject? handleTransform;

    /// <summary>Handle angles in degrees: x when not pressed, y when pressed.</summary>
    public Vector2 handleRotationMinMax;

    public float toggleTime = 0.25f;

    public CallbackList OnPressed = new();

    public CallbackList OnUnpressed = new();

    [NonSerialized]
    private bool isPressed;

    [NonSerialized]
    private bool canBePressed;

    [NonSerialized]
    private float toggleSpeed;

    [NonSerialized]
    private int zombieLayer;

    public bool IsPressed => isPressed;

    public bool CanBePressed => canBePressed;

    private float StartRotation => isPressed ? handleRotationMinMax.X : handleRotationMinMax.Y;

    private float EndRotation => isPressed ? handleRotationMinMax.Y : handleRotationMinMax.X;

    protected override void Awake()
    {
        if (toggleTime <= 0f) toggleTime = 0.0001f;
        canBePressed = true;
        toggleSpeed = 1f / toggleTime;
        if (handleTransform is not null) handleTransform.Transform.LocalRotation = EndRotation;
        zombieLayer = Layers.NameToLayer("Zombie");
    }

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (other.SceneObject.Layer == zombieLayer) ToggleLever();
    }

    public void ToggleLever()
    {
        if (!canBePressed) return;
        if (isPressed)
        {
            isPressed = false;
            OnUnpressed.Invoke();
        }
        else
        {
            isPressed = true;
            OnPressed.Invoke();
        }
        StartRoutine(Swing());
    }

    private IEnumerator Swing()
    {
        canBePressed = false;
        var from = StartRotation;
        var to = EndRotation;
        var percent = 0f;
        while (percent < 1f)
        {
            if (handleTransform is not null) handleTransform.Transform.LocalRotation = Angles.Slerp(from, to, percent);
            percent += toggleSpeed * Time.deltaTime;
            yield return null;
        }
        if (handleTransform is not null) handleTransform.Transform.LocalRotation = to;
        canBePressed = true;
    }
}
