using Gravemarch.Engine.Content;

namespace Gravemarch.Engine.UI;

/// <summary>An on/off element; within a <see cref="ToggleGroup"/> at most one is on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    [SerializeField]
    private bool m_IsOn = true;

    public ToggleGroup? group;

    /// <summary>Shown while on.</summary>
    public Graphic? graphic;

    public CallbackList onValueChanged = new();

    /// <summary>The new value, for code listeners.</summary>
    public event Action<bool>? ValueChanged;

    public bool isOn
    {
        get => m_IsOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        if (m_IsOn && group is not null && !group.allowSwitchOff) return;
        isOn = !m_IsOn;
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
        if (m_IsOn == value) return;
        m_IsOn = value;
        if (value) group?.NotifyOn(this, notify);
        ShowGraphic();
        if (!notify) return;
        onValueChanged.Invoke();
        ValueChanged?.Invoke(value);
    }

    private void ShowGraphic()
    {
        if (graphic is not null && graphic.SceneObject != SceneObject) graphic.SceneObject.SetActive(m_IsOn);
        else if (graphic is not null) graphic.Enabled = m_IsOn;
    }
}
