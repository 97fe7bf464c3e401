using System.Numerics;
using Gravemarch.Core;
using Gravemarch.Engine;
using Gravemarch.Engine.UI;
using Gravemarch.Level;
using Gravemarch.Services;
using Gravemarch.UI;

namespace Gravemarch.Front;

/// <summary>
/// Pause in a level: Escape or P, the window losing the focus (unless switched off in the settings) or the
/// pause button in the heads-up display stop the game's time (zombies, hazards, routines, particles) and
/// dim the music, and the pause panel opens. While a best run is played back, a "replay" label and a skip
/// button show instead of the shop.
/// </summary>
public sealed class PauseController : Component, IUpdatable
{
    private sealed class RunState
    {
        public PauseController? Current;
    }

    /// <summary>The pause of the level on screen, or null.</summary>
    public static PauseController? current
    {
        get => Runtime.Current.Service<RunState>().Current;
        private set => Runtime.Current.Service<RunState>().Current = value;
    }

    [NonSerialized] private UI_PausePanel? panel;
    [NonSerialized] private GameController? game;
    [NonSerialized] public Button? pauseButton;
    [NonSerialized] public Button? skipButton;
    [NonSerialized] private bool wasFocused = true;
    [NonSerialized] private bool leaving;
    [NonSerialized] private readonly List<Engine.Audio.AudioSource> held = new();

    public bool IsPaused { get; private set; }

    protected override void Awake()
    {
        current = this;
        game = SceneObject.FindObjectOfType<GameController>();
        BuildHud();
        // The first level's hint tells how to walk: by clicking when the player chose that.
        if (GameSettings.InputMode == InputMode.Toggle && SceneObject.FindObjectOfType<HintController>(includeInactive: true) is { } hint
            && hint.SceneObject.GetComponentInChildren<Localization.GetTranslatedText>(includeInactive: true) is { } words)
        {
            words.sectionName = "HINT_TOGGLE";
            words.Refresh();
        }
    }

    protected override void OnDestroy()
    {
        if (IsPaused) RestoreTime();
        if (current == this) current = null;
    }

    public void Update()
    {
        if (IsPaused)
        {
            if (Input.GetKeyDown(Key.P) && MenuScreen.Top == panel && !MenuScreen.KeyHandledThisFrame)
            {
                MenuScreen.ConsumeKeys();
                Resume();
            }
            return;
        }
        // The moment the window loses the focus pauses; staying away after a resume does not pause again.
        var focused = Application.isFocused;
        var lost = wasFocused && !focused;
        wasFocused = focused;
        if (game is { gameFinished: true } && pauseButton is not null && pauseButton.SceneObject.ActiveSelf) pauseButton.SceneObject.SetActive(false);
        if (leaving || game is { gameFinished: true }) return;
        if (lost && GameSettings.PauseOnFocusLoss)
        {
            Pause();
            return;
        }
        if ((Input.GetKeyDown(Key.Escape) || Input.GetKeyDown(Key.P)) && !MenuScreen.KeyHandledThisFrame && MenuScreen.Top is null && !ShopOpen())
        {
            MenuScreen.ConsumeKeys();
            Pause();
        }
    }

    public void Pause()
    {
        if (IsPaused || leaving || game is { gameFinished: true }) return;
        IsPaused = true;
        // The crowd stops: a press held into the pause is let go.
        var input = SceneObject.FindObjectOfType<InputController>();
        if (input is { IsPressed: true }) input.OnReleasedInput();
        Time.timeScale = 0f;
        AudioController.instance?.DimMusic(true);
        HoldSounds();
        panel = UI_PausePanel.Open(this);
    }

    public void Resume()
    {
        if (!IsPaused) return;
        if (panel) Destroy(panel!.SceneObject);
        panel = null;
        RestoreTime();
    }

    /// <summary>Leaves the level for another screen: the time runs again first, or the loading cover would wait for ever.</summary>
    public void Leave(Action go)
    {
        Resume();
        leaving = true;
        go();
    }

    private void RestoreTime()
    {
        IsPaused = false;
        Time.timeScale = 1f;
        AudioController.instance?.DimMusic(false);
        foreach (var source in held)
        {
            if (source) source.UnPause();
        }
        held.Clear();
    }

    // The level's own sounds (a saw's whirr, a laser's hum) hold still with it; the music and the clicks go on.
    private void HoldSounds()
    {
        held.Clear();
        var audio = AudioController.instance;
        foreach (var source in SceneObject.FindObjectsOfType<Engine.Audio.AudioSource>())
        {
            if (!source.isPlaying || (audio is not null && (source == audio.backgroundMusic || source == audio.buttonSound))) continue;
            source.Pause();
            held.Add(source);
        }
    }

    internal static bool ShopOpen()
    {
        var back = BackManager.instance;
        if (back is null) return false;
        foreach (var o in back.BackObjects)
        {
            if (o is EngineObject e && e && (o is not Component c || c.SceneObject.ActiveInHierarchy)) return true;
        }
        return false;
    }

    /// <summary>Whether the pointer is on a button of the interface (so a press there does not send the crowd).</summary>
    public static bool IsPointerOverButton()
    {
        var hit = Runtime.Current.GetSystem<UISystem>().Raycast(Input.mousePosition);
        for (var t = hit?.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Selectable>() is { } s && s.IsInteractable()) return true;
        }
        return false;
    }

    private void BuildHud()
    {
        var hud = MenuKit.Canvas("PauseHud", 12);
        // The pause button keeps to the play area's corner, not the window's, on a wide window.
        hud.GetComponent<Canvas>()!.maxAspect = Engine.Rendering.Camera.main?.referenceAspect ?? 9f / 16f;
        hud.Transform.SetParent(Transform, false);
        pauseButton = MenuKit.Button(hud.Transform, "PauseButton", MenuKit.PURPLE, Vector2.Zero, new Vector2(140, 140), null, Pause);
        var rt = pauseButton.GetComponent<RectTransform>()!;
        rt.anchorMin = rt.anchorMax = new Vector2(0, 1);
        rt.anchoredPosition = new Vector2(110, -110);
        foreach (var x in new[] { -20f, 20f })
        {
            var bar = MenuKit.Centered(pauseButton.Transform, "Bar", new Vector2(x, 4), new Vector2(22, 62));
            var image = bar.SceneObject.AddComponent<Image>();
            image.color = MenuKit.Cream;
            image.raycastTarget = false;
        }
        if (PlaySession.Watching is null) return;
        var label = MenuKit.Rect(hud.Transform, "ReplayLabel", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -250), new Vector2(700, 110));
        MenuKit.Localized(label.Transform, "REPLAY", MenuKit.HEAVY_FONT, 80, MenuKit.Gold);
        skipButton = MenuKit.Button(hud.Transform, "SkipReplay", MenuKit.ORANGE, Vector2.Zero, new Vector2(300, 130), "SKIP", () => PlaySession.OpenLevelSelect(), 54);
        var srt = skipButton.GetComponent<RectTransform>()!;
        srt.anchorMin = srt.anchorMax = new Vector2(1, 1);
        srt.anchoredPosition = new Vector2(-190, -110);
        if (game?.skinShopButton is { } shop) shop.SetActive(false);
    }
}

/// <summary>The pause panel: Resume, Restart, Levels, Settings, Title. Escape (or P) resumes.</summary>
public sealed class UI_PausePanel : MenuScreen
{
    [NonSerialized] private PauseController? owner;

    public static UI_PausePanel Open(PauseController owner)
    {
        var canvas = MenuKit.Canvas("PausePanel", 60);
        var panel = canvas.AddComponent<UI_PausePanel>();
        panel.owner = owner;
        var content = MenuKit.Panel(canvas.Transform, new Vector2(860, 1180), "PAUSED", out _);
        var y = 300f;
        foreach (var (id, sprite, action) in new (string, string, Action)[]
        {
            ("RESUME", MenuKit.GREEN, panel.OnBack),
            // A restart asked for counts towards the restart interstitial; the game room is loaded again either way.
            ("RESTART", MenuKit.ORANGE, () => owner.Leave(Services.AdsHelper.AdsOnRestartLevel)),
            ("LEVELS", MenuKit.PURPLE, () => owner.Leave(PlaySession.OpenLevelSelect)),
            ("SETTINGS", MenuKit.PURPLE, () => UI_SettingsPanel.Open()),
            ("TITLE", MenuKit.PURPLE, () => owner.Leave(PlaySession.OpenTitle)),
        })
        {
            panel.AddItem(MenuKit.Button(content.Transform, id, sprite, new Vector2(0, y), new Vector2(600, 150), id, action));
            y -= 175f;
        }
        return panel;
    }

    public override void OnBack() => owner?.Resume();
}
