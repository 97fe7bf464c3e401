using System.Numerics;
using Gravemarch.Engine;
using Gravemarch.Engine.Content;
using Gravemarch.Engine.Rendering;
using Gravemarch.Engine.UI;
using Gravemarch.Progress;

namespace Gravemarch.Front;

/// <summary>
/// The title after loading: the current world's art, the game's name, Continue (the saved position),
/// Levels, Settings and Quit. Enter or Space continue; Escape asks whether to quit.
/// </summary>
public sealed class UI_TitleScreen : MenuScreen
{
    /// <summary>The world's background, shown behind the title.</summary>
    public SpriteRenderer? background;

    [NonSerialized] public Button? continueButton;
    [NonSerialized] public Button? levelsButton;
    [NonSerialized] public Button? settingsButton;
    [NonSerialized] public Button? quitButton;
    [NonSerialized] public Button? storeButton;
    [NonSerialized] private SceneObject? screen;

    protected override void Awake()
    {
        ShowWorldArt(background, UserPreferences.instance?.playerData.currentWorld ?? 1);
        screen = MenuKit.Canvas("TitleScreen", 5);
        var logo = MenuKit.Centered(screen.Transform, "Logo", new Vector2(0, 560), new Vector2(720, 480));
        MenuKit.Image(logo.Transform, "Image", "Art/UI/Logo", Color.white);
        // On a window taller than 9:16 the logo grows upwards into the free room, clear of the name under it.
        var logoRect = logo;
        logoRect.pivot = new Vector2(0.5f, 0f);
        logoRect.anchoredPosition = new Vector2(0, 560 - 240);
        var grow = logo.SceneObject.AddComponent<UI.CustomElementScalerThickAndThin>();
        grow.resizeMode = UI.ResizeMode.ResizeBigger;
        grow.minThickScale = Vector2.One;
        grow.maxThickScale = new Vector2(1.25f, 1.25f);
        var name = MenuKit.Centered(screen.Transform, "Name", new Vector2(0, 250), new Vector2(1000, 170));
        MenuKit.Label(name.Transform, "Title", MenuKit.HEAVY_FONT, 124, Color.Parse("#7BD34B")).text = "GRAVEMARCH";

        continueButton = MenuKit.Button(screen.Transform, "Continue", MenuKit.GREEN, new Vector2(0, 20), new Vector2(640, 170), "CONTINUE", Continue, 72);
        levelsButton = MenuKit.Button(screen.Transform, "Levels", MenuKit.ORANGE, new Vector2(0, -180), new Vector2(640, 160), "LEVELS", OpenLevels);
        settingsButton = MenuKit.Button(screen.Transform, "Settings", MenuKit.PURPLE, new Vector2(0, -370), new Vector2(640, 160), "SETTINGS", () => OpenSettings());
        quitButton = MenuKit.Button(screen.Transform, "Quit", MenuKit.PURPLE, new Vector2(0, -560), new Vector2(640, 160), "QUIT", () => AskQuit());
        // The store sits in the top corner of the art's column, away from the way into the game.
        var column = MenuKit.Canvas("TitleStore", 5);
        column.GetComponent<Canvas>()!.maxAspect = 0.5625f;
        storeButton = MenuKit.Button(column.Transform, "Store", MenuKit.ORANGE, Vector2.Zero, new Vector2(300, 130), "STORE", () => OpenStore(), 54);
        var storeRect = storeButton.GetComponent<RectTransform>()!;
        storeRect.anchorMin = storeRect.anchorMax = new Vector2(1f, 1f);
        storeRect.anchoredPosition = new Vector2(-190, -100);
        foreach (var b in new[] { continueButton, levelsButton, settingsButton, quitButton, storeButton }) AddItem(b);
        MenuKit.LoadAhead(MenuKit.PanelArt);
        // Kept to the bottom edge on every window shape; a player reporting a problem reads it from here.
        var version = MenuKit.Rect(screen.Transform, "Version", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 36), new Vector2(1000, 50));
        MenuKit.Label(version.Transform, "Text", MenuKit.LIGHT_FONT, 36, new Color(1f, 1f, 1f, 0.65f)).text = "v" + GameVersion.Text;
        if (UserPreferences.instance?.RecordProblem is { } problem)
        {
            // The saved progress is there but unreadable: the player must know this run is not kept.
            var notice = MenuKit.Centered(screen.Transform, "RecordProblem", new Vector2(0, -740), new Vector2(1000, 150));
            MenuKit.Label(notice.Transform, "Text", MenuKit.LIGHT_FONT, 34, MenuKit.Gold).text = problem;
        }
    }

    /// <summary>Plays the saved position. Enter and Space press the focused button, which is Continue when the title opens.</summary>
    public void Continue() => PlaySession.Continue();

    public void OpenLevels() => PlaySession.OpenLevelSelect();

    public UI_SettingsPanel OpenSettings() => UI_SettingsPanel.Open();

    public UI.Store.UI_StorePanel OpenStore() => UI.Store.UI_StorePanel.Open();

    public UI_ConfirmPanel AskQuit() => UI_ConfirmPanel.Open("QUIT_CONFIRM", Application.Quit);

    public override void OnBack() => _ = AskQuit();

    /// <summary>Puts a world's backdrop on <paramref name="target"/>, when the world has its own art.</summary>
    public static void ShowWorldArt(SpriteRenderer? target, int world)
    {
        if (target is null) return;
        var path = $"Art/Backgrounds/World{world}";
        if (File.Exists(Path.Combine(Runtime.Current.Options.ContentRoot, path + ".svg")) && Resources.Load<Sprite>(path) is { } art) target.sprite = art;
    }
}
