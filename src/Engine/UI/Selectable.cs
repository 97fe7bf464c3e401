using System.Numerics;

namespace Gravemarch.Engine.UI;

/// <summary>
/// Base of pressable elements: interactable or not (also through canvas groups), tinting its target graphic
/// for pressed and disabled, and shrinking slightly while held so a press is felt.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler
{
    public bool interactable = true;

    public Graphic? targetGraphic;

    public ColorBlock colors = new();

    /// <summary>Scale while pressed (1 for none).</summary>
    public float pressedScale = 0.95f;

    private bool pressed;
    private Vector2 restScale;

    public bool IsPressed => pressed;

    /// <summary>Interactable itself and under no group that switched interaction off.</summary>
    public bool IsInteractable()
    {
        if (!interactable || !IsActiveAndEnabled) return false;
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var g = t.SceneObject.GetComponent<CanvasGroup>();
            if (g is null || !g.IsActiveAndEnabled) continue;
            if (!g.interactable) return false;
            if (g.ignoreParentGroups) break;
        }
        return true;
    }

    protected internal override void Awake() => targetGraphic ??= GetComponent<Graphic>();

    protected internal override void OnDisable()
    {
        if (pressed) Release();
        if (targetGraphic is not null) targetGraphic.stateTint = Color.white;
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        pressed = true;
        restScale = Transform.LocalScale;
        Transform.LocalScale = restScale * pressedScale;
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (pressed) Release();
    }

    /// <summary>Brings the target graphic's tint up to date; the interface does this before drawing.</summary>
    internal void UpdateTint()
    {
        if (targetGraphic is null) return;
        targetGraphic.stateTint = !IsInteractable() ? colors.disabledColor : pressed ? colors.pressedColor : colors.normalColor;
    }

    private void Release()
    {
        pressed = false;
        if (Transform.LocalScale == restScale * pressedScale) Transform.LocalScale = restScale;
    }
}
