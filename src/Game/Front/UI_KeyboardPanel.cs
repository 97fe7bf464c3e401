using Gravemarch.Engine;
using Gravemarch.Engine.UI;

namespace Gravemarch.Front;

/// <summary>
/// Lets the keyboard drive a panel made in the level's screens (win, lose, boss list, skin offer): its shown
/// buttons take the focus, Enter presses the focused one. Escape does nothing here (the level is over) unless
/// the panel binds <see cref="OnBackPressed"/> (the advertisement screen closes early).
/// </summary>
public sealed class UI_KeyboardPanel : MenuScreen
{
    public Engine.Content.CallbackList OnBackPressed = new();

    // The panel's buttons show as it fades in: the focus appears on the first one as soon as it can be pressed.
    protected override bool RefreshEachFrame => true;

    protected override void BeforeKeys()
    {
        var shown = new List<Selectable>();
        foreach (var b in SceneObject.GetComponentsInChildren<Button>())
        {
            // A button popped to nothing (an offer's decline before its time) is not there yet.
            if (b.IsInteractable() && b.Transform.LossyScale.X > 0.01f) shown.Add(b);
        }
        if (shown.SequenceEqual(Items)) return;
        var focused = Focused;
        ClearItems();
        foreach (var b in shown) AddItem(b);
        if (focused is not null && shown.Contains(focused)) SetFocus(focused);
    }

    public override void OnBack() => OnBackPressed.Invoke();
}
