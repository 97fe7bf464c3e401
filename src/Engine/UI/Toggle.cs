using Gravemarch.Engine.Content;

namespace Gravemarch.Engine.UI;

/// <summary>An on/off element; within a <see cref="ToggleGroup"/> at most one is on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    /// <summary>Whether it is on ("isOnState" in content); code uses <see cref="isOn"/>, which notifies.</summary>
    [SerializeField]
    private bool isOnState = true;

    public ToggleGroup? group;

    /// <summary>Shown while on.</summary>
    public Graphic? graphic;

    public CallbackList onValueChanged = new();

    /// <summary>The new value, for code listeners.</summary>
    public event Action<bool>? ValueChanged;

    public bool isOn
    {
        get => isOnState;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        if (isOnState && group is not null && !group.allowSwitchOff) return;
        isOn = !isOnState;
    }

    protected internal override void OnEnable()
    {
        group?.Register(this);
        ShowGraphic();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        group?.Unregister(this);
    }

    private void Set(bool value, bool notify)
    {
        if (isOnState == value) return;
        isOnState = value;
        if (value) group?.NotifyOn(this, notify);
        ShowGraphic();
        if (!notify) return;
        onValueChanged.Invoke();
        ValueChanged?.Invoke(value);
    }

    private void ShowGraphic()
    {
        if (graphic is not null && graphic.SceneObject != SceneObject) graphic.SceneObject.SetActive(isOnState);
        else if (graphic is not null) graphic.Enabled = isOnState;
    }
}
