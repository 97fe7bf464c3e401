using Gravemarch.Engine;
using Gravemarch.Engine.UI;
using Gravemarch.Level;

namespace Gravemarch.UI;

/// <summary>
/// The heads-up rewind button: pressed and held, it rewinds like Backspace. It shows only while rewind is on
/// in the settings and the level can still be rewound, and its icon glows while the level is being rewound.
/// </summary>
public sealed class UI_RewindButton : Component, IUpdatable, IPointerDownHandler
{
    public Image? background;
    public Image? icon;
    public Button? button;

    [NonSerialized] private GameController? game;

    protected override void Start()
    {
        game = SceneObject.FindObjectOfType<GameController>();
        Refresh();
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (Shown) LevelRewind.HoldButton();
    }

    public void Update() => Refresh();

    private bool Shown => LevelRewind.IsOn && game is { gameFinished: false, isWatching: false, levelLayout: not null };

    // Hidden by switching its pictures off rather than the object, so it keeps watching for the moment to show again.
    private void Refresh()
    {
        var shown = Shown;
        if (background is not null) background.Enabled = shown;
        if (button is not null) button.interactable = shown;
        if (icon is null) return;
        icon.Enabled = shown;
        icon.color = LevelRewind.IsRewinding ? Front.MenuKit.Gold : Color.white;
    }
}
