using System.Numerics;
using Gravemarch.Engine;
using Gravemarch.Engine.UI;

namespace Gravemarch.Front;

/// <summary>The way on from the closing screen ("NewLevelsSoon"): back to the title or to the level select. Escape goes to the title.</summary>
public sealed class UI_EndScreen : MenuScreen
{
    [NonSerialized] public Button? levelsButton;
    [NonSerialized] public Button? titleButton;

    protected override void Awake()
    {
        var canvas = MenuKit.Canvas("EndButtons", 6);
        levelsButton = MenuKit.Button(canvas.Transform, "Levels", MenuKit.GREEN, new Vector2(0, -560), new Vector2(640, 160), "LEVELS", PlaySession.OpenLevelSelect);
        titleButton = MenuKit.Button(canvas.Transform, "Title", MenuKit.PURPLE, new Vector2(0, -750), new Vector2(640, 160), "TITLE", PlaySession.OpenTitle);
        AddItem(levelsButton);
        AddItem(titleButton);
    }

    public override void OnBack() => PlaySession.OpenTitle();
}
