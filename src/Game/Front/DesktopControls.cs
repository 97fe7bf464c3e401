using Gravemarch.Engine;
using Gravemarch.Progress;
using Gravemarch.Services;

namespace Gravemarch.Front;

/// <summary>
/// Desktop keys that work on every screen, and the window kept between runs: M mutes and unmutes music and
/// sound together (the record's toggles), fullscreen (F11, Alt+Enter) is kept in the settings, and so are
/// the window's size and position once it has stood still for a moment.
/// </summary>
public sealed class DesktopControls : Component, IUpdatable
{
    public const string WINDOW_X = "WindowX";
    public const string WINDOW_Y = "WindowY";
    public const string WINDOW_WIDTH = "WindowWidth";
    public const string WINDOW_HEIGHT = "WindowHeight";

    /// <summary>Seconds a moved or resized window must stand still before it is kept (a drag writes once).</summary>
    public const float SETTLE_SECONDS = 0.5f;

    private sealed class RunState
    {
        public DesktopControls? Instance;
    }

    public static DesktopControls? instance
    {
        get => Runtime.Current.Service<RunState>().Instance;
        private set => Runtime.Current.Service<RunState>().Instance = value;
    }

    /// <summary>How much faster the level runs while F is held.</summary>
    public const float FAST_FORWARD = 3f;

    [NonSerialized] private bool fastForward;
    [NonSerialized] private WindowPlacement? kept;
    [NonSerialized] private WindowPlacement? seen;
    [NonSerialized] private float seenSince;

    /// <summary>Makes the run's one instance (it lives across scenes) and restores the kept window.</summary>
    public static DesktopControls Ensure()
    {
        if (instance is { } existing && existing) return existing;
        var o = new SceneObject("DesktopControls");
        DontDestroyOnLoad(o);
        var controls = o.AddComponent<DesktopControls>();
        instance = controls;
        controls.kept = KeptPlacement();
        if (!Application.windowPlacementFixed && controls.kept is { } p && !Application.fullScreen) Application.RequestWindowPlacement(p);
        return controls;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void Update()
    {
        if (Input.GetKeyDown(Key.M) && !MenuScreen.KeyHandledThisFrame) ToggleMute();
        FastForward();
        if (Application.windowPlacementFixed) return;
        if (Application.fullScreen != GameSettings.Fullscreen) GameSettings.Fullscreen = Application.fullScreen;
        KeepPlacement();
    }

    // F held runs a level in play three times as fast; pause (time stopped) and the end of the level win over it.
    private void FastForward()
    {
        var want = Input.GetKey(Key.F) && Time.timeScale != 0f && MenuScreen.Top is null && LevelInPlay();
        if (want == fastForward) return;
        fastForward = want;
        if (Time.timeScale != 0f) Time.timeScale = want ? FAST_FORWARD : 1f;
    }

    private static bool LevelInPlay()
        => SceneObject.FindObjectOfType<Level.GameController>() is { gameFinished: false, levelLayout: not null };

    /// <summary>Silences music and sound when either plays, else brings both back; the record keeps the toggles.</summary>
    public static void ToggleMute()
    {
        var audio = AudioController.instance;
        var musicOn = audio is not null ? !audio.IsMusicMuted : SettingsStore.GetFloat("MusicVolume", AudioController.ON_DECIBELS) == AudioController.ON_DECIBELS;
        var soundOn = audio is not null ? !audio.IsMasterMuted : SettingsStore.GetFloat("EffectsVolume", AudioController.ON_DECIBELS) == AudioController.ON_DECIBELS;
        var on = !(musicOn || soundOn);
        if (audio is not null)
        {
            if (musicOn != on) audio.ToggleMusicAudio();
            if (soundOn != on) audio.ToggleMasterAudio();
        }
        else
        {
            var db = on ? AudioController.ON_DECIBELS : AudioController.OFF_DECIBELS;
            SettingsStore.SetFloat("MusicVolume", db);
            SettingsStore.SetFloat("EffectsVolume", db);
            SettingsStore.Save();
        }
        Log.Info(on ? "[Audio] Sound on (M)." : "[Audio] Sound off (M).");
        if (UserPreferences.instance is { } record)
        {
            record.playerData.music = on;
            record.playerData.sound = on;
            record.Save();
        }
    }

    private void KeepPlacement()
    {
        if (Application.fullScreen || Application.windowPlacement is not { } now) return;
        if (now != seen)
        {
            seen = now;
            seenSince = Time.unscaledTime;
            return;
        }
        if (now == kept || Time.unscaledTime - seenSince < SETTLE_SECONDS) return;
        kept = now;
        SettingsStore.SetInt(WINDOW_X, now.X);
        SettingsStore.SetInt(WINDOW_Y, now.Y);
        SettingsStore.SetInt(WINDOW_WIDTH, now.Width);
        SettingsStore.SetInt(WINDOW_HEIGHT, now.Height);
        SettingsStore.Save();
    }

    /// <summary>The kept window, or null when none is kept or the numbers make no window (a hand-edited file).</summary>
    /// <param name="quiet">Say nothing of a kept window that makes none (the window asks once before this runs).</param>
    public static WindowPlacement? KeptPlacement(bool quiet = false)
    {
        if (!SettingsStore.HasKey(WINDOW_WIDTH) || !SettingsStore.HasKey(WINDOW_HEIGHT)) return null;
        var w = SettingsStore.GetInt(WINDOW_WIDTH);
        var h = SettingsStore.GetInt(WINDOW_HEIGHT);
        var x = SettingsStore.GetInt(WINDOW_X);
        var y = SettingsStore.GetInt(WINDOW_Y);
        if (w < 90 || h < 160 || w > 16384 || h > 16384 || Math.Abs(x) > 65536 || Math.Abs(y) > 65536)
        {
            if (!quiet) Log.Warning($"[Settings] The kept window {w}x{h} at {x},{y} makes no window; the default is used.");
            return null;
        }
        return new WindowPlacement(x, y, w, h);
    }
}
