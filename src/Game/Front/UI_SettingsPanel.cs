using System.Globalization;
using System.Numerics;
using Gravemarch.Engine;
using Gravemarch.Engine.UI;
using Gravemarch.Localization;
using Gravemarch.Progress;
using Gravemarch.Services;

namespace Gravemarch.Front;

/// <summary>
/// The settings: music and sound switches, their loudness, vibrations, language, fullscreen, pause when
/// the window loses focus, how a press drives the crowd, screen shake, rewind (Backspace), and resetting progress. Each change applies at
/// once and is written at once, so it survives a restart. Opened from the title and from the pause panel.
/// </summary>
public sealed class UI_SettingsPanel : MenuScreen
{
    public const float VOLUME_STEP = 0.1f;

    [NonSerialized] private readonly Dictionary<string, Text> values = new();
    [NonSerialized] private Action? onClosed;

    public static UI_SettingsPanel Open(Action? onClosed = null)
    {
        var canvas = MenuKit.Canvas("SettingsPanel", 80);
        var panel = canvas.AddComponent<UI_SettingsPanel>();
        panel.onClosed = onClosed;
        panel.Build();
        return panel;
    }

    /// <summary>The shown value of a row (for the screen and its tests).</summary>
    public string ValueOf(string row) => values.TryGetValue(row, out var t) ? t.text : "";

    public override void OnBack()
    {
        var closed = onClosed;
        onClosed = null;
        SceneObject.SetActive(false);
        Destroy(SceneObject);
        closed?.Invoke();
    }

    // Each row: its name on the left, its value on a button on the right; Left and Right change it too.
    private static readonly (string Id, string Title)[] Rows =
    [
        ("music", "SETTINGS_MUSIC"), ("sound", "SETTINGS_SOUND"), ("musicLevel", "SETTINGS_MUSIC_VOLUME"),
        ("effectsLevel", "SETTINGS_EFFECTS_VOLUME"), ("vibrations", "SETTINGS_VIBRATIONS"), ("language", "SETTINGS_LANGUAGE"),
        ("fullscreen", "SETTINGS_FULLSCREEN"), ("focusPause", "SETTINGS_FOCUS_PAUSE"), ("inputMode", "SETTINGS_INPUT_MODE"),
        ("shake", "SETTINGS_SCREEN_SHAKE"), ("ads", "SETTINGS_ADS"), ("rewind", "SETTINGS_REWIND"),
    ];

    private void Build()
    {
        // The rows share the height a portrait window has room for.
        var rowHeight = MathF.Min(128f, 1180f / Rows.Length);
        var height = 260f + Rows.Length * rowHeight + 330f;
        var content = MenuKit.Panel(Transform, new Vector2(980, height), "SETTINGS", out _);
        var top = height / 2f - 230f;
        for (var i = 0; i < Rows.Length; i++)
        {
            var (id, title) = Rows[i];
            var y = top - i * rowHeight;
            var name = MenuKit.Centered(content.Transform, "Row_" + id, new Vector2(-200, y), new Vector2(500, rowHeight - 10));
            MenuKit.Localized(name.Transform, title, MenuKit.LIGHT_FONT, 46, MenuKit.Lilac, TextAnchor.MiddleLeft, shadow: false);
            var button = MenuKit.Button(content.Transform, "Value_" + id, MenuKit.PURPLE, new Vector2(255, y), new Vector2(380, rowHeight - 18), null, () => Change(id, 1));
            values[id] = MenuKit.Label(button.Transform.Find("LabelArea")!, "Value", MenuKit.HEAVY_FONT, 44, MenuKit.Cream);
            AddItem(button, d => Change(id, d));
        }
        var reset = MenuKit.Button(content.Transform, "Reset", MenuKit.ORANGE, new Vector2(0, -height / 2f + 270f), new Vector2(700, 130), "SETTINGS_RESET", AskReset, 50);
        AddItem(reset);
        var back = MenuKit.Button(content.Transform, "Back", MenuKit.GREEN, new Vector2(0, -height / 2f + 120f), new Vector2(520, 140), "BACK", OnBack);
        AddItem(back);
        ShowValues();
    }

    /// <summary>Changes a row by one step: a switch flips, a loudness moves by a tenth, a choice moves on.</summary>
    public void Change(string row, int direction)
    {
        var audio = AudioController.instance;
        var record = UserPreferences.instance;
        switch (row)
        {
            case "music":
                if (audio is not null) audio.ToggleMusicAudio();
                else ToggleStored("MusicVolume");
                if (record is not null)
                {
                    record.playerData.music = !MusicMuted();
                    record.Save();
                }
                break;
            case "sound":
                if (audio is not null) audio.ToggleMasterAudio();
                else ToggleStored("EffectsVolume");
                if (record is not null)
                {
                    record.playerData.sound = !SoundMuted();
                    record.Save();
                }
                break;
            case "musicLevel":
                var m = Step(GameSettings.MusicLevel, direction);
                if (audio is not null) audio.SetMusicLevel(m);
                else GameSettings.MusicLevel = m;
                break;
            case "effectsLevel":
                var e = Step(GameSettings.EffectsLevel, direction);
                if (audio is not null) audio.SetEffectsLevel(e);
                else GameSettings.EffectsLevel = e;
                break;
            case "vibrations":
                GameSettings.Vibrations = !GameSettings.Vibrations;
                break;
            case "language":
                var langs = GameLanguage.availableLanguages;
                var current = Array.IndexOf(langs, LanguageController.instance?.gameLanguage ?? SystemLanguage.English);
                var next = langs[((current + direction) % langs.Length + langs.Length) % langs.Length];
                GameLanguage.Choose(next);
                LanguageController.instance?.ForceLanguage(next);
                break;
            case "fullscreen":
                GameSettings.Fullscreen = !GameSettings.Fullscreen;
                Application.fullScreen = GameSettings.Fullscreen;
                break;
            case "focusPause":
                GameSettings.PauseOnFocusLoss = !GameSettings.PauseOnFocusLoss;
                break;
            case "inputMode":
                GameSettings.InputMode = GameSettings.InputMode == InputMode.Hold ? InputMode.Toggle : InputMode.Hold;
                break;
            case "shake":
                ScreenShake.IsOn = !ScreenShake.IsOn;
                break;
            case "ads":
                AdsSettings.Setting = !AdsSettings.Setting;
                break;
            case "rewind":
                Level.LevelRewind.IsOn = !Level.LevelRewind.IsOn;
                break;
        }
        ShowValues();
    }

    private static float Step(float level, int direction)
    {
        // A press on the button itself goes round: past full it starts again from silent.
        var next = MathF.Round(level / VOLUME_STEP + direction) * VOLUME_STEP;
        if (direction > 0 && level >= 1f - 1e-3f) return 0f;
        return Math.Clamp(next, 0f, 1f);
    }

    private static bool MusicMuted() => AudioController.instance?.IsMusicMuted ?? SettingsStore.GetFloat("MusicVolume", 0f) <= AudioController.OFF_DECIBELS;

    private static bool SoundMuted() => AudioController.instance?.IsMasterMuted ?? SettingsStore.GetFloat("EffectsVolume", 0f) <= AudioController.OFF_DECIBELS;

    private static void ToggleStored(string key)
    {
        SettingsStore.SetFloat(key, SettingsStore.GetFloat(key, 0f) <= AudioController.OFF_DECIBELS ? AudioController.ON_DECIBELS : AudioController.OFF_DECIBELS);
        SettingsStore.Save();
    }

    private void ShowValues()
    {
        Set("music", OnOff(!MusicMuted()));
        Set("sound", OnOff(!SoundMuted()));
        Set("musicLevel", Percent(GameSettings.MusicLevel));
        Set("effectsLevel", Percent(GameSettings.EffectsLevel));
        Set("vibrations", OnOff(GameSettings.Vibrations));
        Set("language", UI_LocalizedText.Lookup("LANGUAGE_NAME"));
        Set("fullscreen", OnOff(GameSettings.Fullscreen));
        Set("focusPause", OnOff(GameSettings.PauseOnFocusLoss));
        Set("inputMode", UI_LocalizedText.Lookup(GameSettings.InputMode == InputMode.Hold ? "INPUT_HOLD" : "INPUT_TOGGLE"));
        Set("shake", OnOff(ScreenShake.IsOn));
        Set("ads", OnOff(AdsSettings.Setting));
        Set("rewind", OnOff(Level.LevelRewind.IsOn));
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        LanguageController.OnLanguageChanged += ShowValues;
        // The window's own key (F11) may have changed fullscreen meanwhile.
        if (values.Count > 0) ShowValues();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        LanguageController.OnLanguageChanged -= ShowValues;
    }

    private void Set(string row, string text)
    {
        if (values.TryGetValue(row, out var t)) t.text = text;
    }

    private static string OnOff(bool on) => UI_LocalizedText.Lookup(on ? "ON" : "OFF");

    private static string Percent(float level) => ((int)MathF.Round(level * 100f)).ToString(CultureInfo.InvariantCulture) + "%";

    private void AskReset() => UI_ConfirmPanel.Open("SETTINGS_RESET_CONFIRM", ResetProgress);

    /// <summary>Starts over as a new player: the record and the level bests go; the settings stay.</summary>
    public void ResetProgress()
    {
        var prefs = UserPreferences.instance;
        try
        {
            foreach (var file in ProgressReset.Run(DataPaths.PersistentDataPath)) Log.Info("[Settings] Progress reset: removed " + file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("[Settings] The player record could not be removed: " + ex.Message);
        }
        // The bests file went with the reset above; forget the run's copy too.
        LevelRecords.instance?.Clear();
        if (prefs is not null)
        {
            prefs.playerData = new PlayerData
            {
                music = !MusicMuted(),
                sound = !SoundMuted(),
            };
            prefs.Save();
        }
        PlayerCurrency.OnMoneyValueChanged?.Invoke();
        PlayerCurrency.OnGemsValueChanged?.Invoke();
        onClosed = null;
        Destroy(SceneObject);
        // From the pause panel the time runs again first, or the loading cover would wait for ever.
        if (PauseController.current is { IsPaused: true } pause) pause.Leave(PlaySession.OpenTitle);
        else PlaySession.OpenTitle();
    }
}
