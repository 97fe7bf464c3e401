using Gravemarch.Engine;
using Gravemarch.Engine.Physics;
using Gravemarch.Engine.Rendering;

namespace Gravemarch.Hazards;

/// <summary>
/// Makes a lever usable once: after its first press the lever's trigger is switched off, so no zombie can
/// flip it back, and the lever shows its spent picture once the handle has finished its swing.
/// </summary>
public sealed class LevelOneTimeUse : Component
{
    public Lever? lever;

    public SpriteRenderer? leverSpriteRenderer;

    public Sprite? inactiveLeverSprite;

    [NonSerialized]
    private readonly List<Collider2D> colliders = new();

    [NonSerialized]
    private Action? onPressed;

    protected override void Awake()
    {
        lever ??= GetComponent<Lever>();
        onPressed = OnLevelPressed;
    }

    protected override void OnEnable() => lever?.OnPressed.AddListener(onPressed!);

    protected override void OnDisable() => lever?.OnPressed.RemoveListener(onPressed!);

    public void OnLevelPressed()
    {
        DisableTriggers();
        Invoke(nameof(SetLevelInactiveSprite), lever?.toggleTime ?? 0f);
    }

    /// <summary>Switches off the trigger colliders of this object and its active children; solid ones stay.</summary>
    public void DisableTriggers()
    {
        colliders.Clear();
        SceneObject.GetComponentsInChildren(colliders);
        foreach (var c in colliders)
        {
            if (c.IsTrigger) c.Enabled = false;
        }
    }

    public void SetLevelInactiveSprite()
    {
        if (leverSpriteRenderer is not null) leverSpriteRenderer.sprite = inactiveLeverSprite;
    }
}
