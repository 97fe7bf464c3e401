using Gravemarch.Engine;
using Gravemarch.Front;
using Gravemarch.Level;
using Gravemarch.Services;
using Gravemarch.Services.Publisher;
using Gravemarch.Skins;
using Gravemarch.UI;

namespace Gravemarch.Cli;

/// <summary>
/// <c>--show SCREEN</c>: brings one screen up the way a player reaches it (the title's buttons, a level played
/// with a recorded input, the HUD's buttons), names the frames after it for <c>--frame-stats</c> — first its
/// entrance, then the screen standing — and ends the run. One command per screen measures it reproducibly.
/// </summary>
public static class ScreenTour
{
    /// <summary>Frames counted as a screen's entrance (its panels grow in within about half a second).</summary>
    public const int ENTRANCE_FRAMES = 60;

    /// <summary>Frames the screen is measured standing, after its entrance.</summary>
    public const int STANDING_FRAMES = 300;

    /// <summary>Frames given to the screen a step opens from to settle, before the step is taken.</summary>
    public const int SETTLE_FRAMES = 90;

    /// <summary>A screen that has not come up after this many frames is reported missing.</summary>
    public const int GIVE_UP_FRAMES = 60 * 60;

    /// <summary>How a screen is reached: the level played (none: the title), the input, and the way in.</summary>
    /// <remarks>
    /// <paramref name="Ready"/> finds the screen the plan starts from (or the screen itself when there is no
    /// <paramref name="Open"/>); <paramref name="Open"/> takes the step and answers when the screen counts as up.
    /// A <paramref name="Covered"/> screen is the loading cover: measured while it shows, entrance and all.
    /// </remarks>
    /// <paramref name="Until"/>, when set, ends the run when the screen has made way for the next one.
    /// <paramref name="Shown"/>, when set, says when the screen is up after the step (checked after the frame's
    /// delayed calls, so the frame that makes it counts); else it is up on the step's frame.
    private sealed record Plan(string Name, string What, LevelId? Level, LevelReplay? Replay, Func<Component?> Ready,
        Func<Component, Func<bool>?>? Open, bool Covered = false, Func<bool>? Until = null, Func<bool>? Shown = null)
    {
        /// <summary>The level's recorded solution is the input.</summary>
        public bool Solved => Level is not null && Replay is null;
    }

    private static readonly LevelReplay Nothing = new([]);

    // Held from the banner on, the crowd of 1-3 runs into the spikes.
    private static readonly LevelReplay IntoTheSpikes = new([(1.0, 40.0)]);

    private static readonly IReadOnlyList<Plan> Plans =
    [
        new("start", "the title as the game opens (start-up's frames 2-61 are its entrance)", null, null, Title, null),
        new("title", "the title again, from the title (as the level select's and closing screen's Title do)", null, null, Title, _ => SceneShown(PlaySession.OpenTitle)),
        new("settings", "the title's settings", null, null, Title, c => Shown(((UI_TitleScreen)c).OpenSettings())),
        new("store", "the title's store", null, null, Title, c => Shown(((UI_TitleScreen)c).OpenStore())),
        new("quit", "the title's quit question", null, null, Title, c => Shown(((UI_TitleScreen)c).AskQuit())),
        new("level-select", "the level select (world map), from the title", null, null, Title, c => SceneShown(((UI_TitleScreen)c).OpenLevels)),
        new("loading", "the loading cover, from the title's Continue", null, null, Title, _ => SceneShown(PlaySession.Continue), Covered: true),
        new("closing", "the closing screen (every level done)", null, null, Title,
            _ => SceneShown(() => LoadingCanvasController.LoadScene(LoadingCanvasController.NEW_LEVELS_SOON_SCENE))),
        new("hud", "level 1-1's HUD and banner, from the title's Continue", null, null, Title, _ => SceneShown(PlaySession.Continue), Until: null, Shown: AfterItsLoad(() => Find<GameController>() is not null)),
        new("pause", "the pause panel over level 1-1", new LevelId(1, 1), Nothing, Hud, _ => Paused()),
        new("skins-shop", "the skins shop from level 1-3's HUD", new LevelId(1, 3), Nothing, Hud, _ => SkinsShop()),
        new("ad-notice", "the notice before an advertisement, from the win panel's Next (1-1)", new LevelId(1, 1), null, Find<UI_LevelWinPanel>, c => AdDue((UI_LevelWinPanel)c), Until: AdUp),
        new("ad", "the advertisement screen after that notice", new LevelId(1, 1), null, Find<UI_LevelWinPanel>, c => AdDue((UI_LevelWinPanel)c), Shown: AdUp),
        new("lose", "the lose panel (1-3, held into the spikes)", new LevelId(1, 3), IntoTheSpikes, Find<UI_LevelLostPanel>, null),
        new("win", "the win panel (1-1, its recorded solution)", new LevelId(1, 1), null, Find<UI_LevelWinPanel>, null),
        new("skin-offer", "the skin offer over the win panel (1-1)", new LevelId(1, 1), null, Find<UI_LevelWinPanel>, c => SkinOffer((UI_LevelWinPanel)c)),
        new("boss-list", "the boss list, boss defeated (1-10, its recorded solution)", new LevelId(1, 10), null, Find<UI_BossList>, null),
    ];

    /// <summary>The screens <c>--show</c> knows, for the help and for errors.</summary>
    public static IReadOnlyList<string> Names { get; } = Plans.Select(p => p.Name).ToArray();

    /// <summary>What each screen is, as the tool's table names it.</summary>
    public static string Describe(string name) => Plans.First(p => p.Name == name).What;

    public static int Run(CommandLine options, RuntimeOptions runtimeOptions, IWindowRunner? window, TextWriter errors)
    {
        var plan = Plans.FirstOrDefault(p => p.Name == options.Show);
        if (plan is null)
        {
            errors.WriteLine($"gravemarch: --show knows no screen '{options.Show}'; it knows {string.Join(", ", Names)}");
            return 2;
        }
        if (window is null)
        {
            errors.WriteLine("gravemarch: --show needs the window; this build has none.");
            return 1;
        }
        var replay = plan.Replay;
        if (plan.Solved && plan.Level is { } solved)
        {
            var file = Path.Combine(runtimeOptions.ContentRoot, "Levels", $"World{solved.World}", $"Level{solved.LevelIndex + 1:00}.solution.json");
            replay = LevelReplay.Load(file, out var problem);
            if (replay is null)
            {
                errors.WriteLine($"gravemarch: the {plan.Name} screen is reached with level {solved}'s recorded solution, which could not be read: {problem}");
                return 2;
            }
        }
        return LevelRunner.RunInWindow(options, runtimeOptions, window, plan.Level, replay, () => Attach(plan.Name));
    }

    /// <summary>The level a screen is reached in (null: from the title).</summary>
    public static LevelId? LevelOf(string name) => Plans.First(p => p.Name == name).Level;

    /// <summary>
    /// Puts the driver of screen <paramref name="name"/> on the current run, as <c>--show</c> does before the
    /// first scene; the level and the input are the caller's (<see cref="LevelOf"/>).
    /// </summary>
    public static Driver Attach(string name)
    {
        var driver = new SceneObject("ScreenTour");
        SceneObject.DontDestroyOnLoad(driver);
        var d = driver.AddComponent<Driver>();
        d.Plan = Plans.First(p => p.Name == name);
        return d;
    }

    private static Component? Title() => SceneManager.GetActiveScene().Name == PlaySession.TITLE_SCENE ? SceneObject.FindObjectOfType<UI_TitleScreen>() : null;

    // The HUD counts as up once the level's banner has gone and the player may press.
    private static Component? Hud() => SceneObject.FindObjectOfType<GameController>() is { } game && InputOpen() ? game : null;

    private static bool InputOpen() => !Core.InputBlocker.IsBlockingInput;

    private static Component? Find<T>() where T : Component => SceneObject.FindObjectOfType<T>();

    private static readonly Func<bool> Now = () => true;

    private static Func<bool> Shown(Component _) => Now;

    // A scene behind the loading cover: its entrance counts from the press, cover and all.
    private static Func<bool> SceneShown(Action go)
    {
        go();
        return Now;
    }

    private static LoadingCanvasController? Cover() => SceneObject.FindObjectOfType<LoadingCanvasController>(includeInactive: true);

    private static Func<bool>? Paused()
    {
        PauseController.current?.Pause();
        return PauseController.current is { IsPaused: true } ? () => true : null;
    }

    private static Func<bool>? SkinsShop()
    {
        var button = SceneObject.FindObjectOfType<UI_SkinShopButtonController>();
        if (button is null) return null;
        button.OnButtonPressed();
        return () => true;
    }

    // A scene is built on the frame the loading cover goes: that frame is the cover's (the loading), the screen's
    // own frames follow it.
    private static Func<bool> AfterItsLoad(Func<bool> loaded)
    {
        var seen = -1;
        return () =>
        {
            if (!loaded()) return false;
            if (seen < 0) seen = Time.frameCount;
            return Time.frameCount > seen;
        };
    }

    private static bool AdUp() => SceneObject.FindObjectOfType<TandemixAdScreen>() is not null;

    // An advertisement is due after this level (as after a player's fourth), and Next is pressed: the notice
    // shows over the next level's load, the advertisement after it.
    private static Func<bool>? AdDue(UI_LevelWinPanel win)
    {
        var record = Progress.UserPreferences.instance?.playerData;
        if (record is null || AdsController.instance is not { InterstitialAdLoaded: true } || AdsHelper.InterstitialsStopped(record)) return null;
        // Next counts the level as completed, then asks whether an advertisement is due.
        Globals.ShowAdsAfter = record.completedGamesNumber + 1;
        Globals.ShowAdsFrequency = 1;
        win.OnNextButtonPressed();
        return Now;
    }

    private static Func<bool>? SkinOffer(UI_LevelWinPanel win)
    {
        if (win.unlockSkinPanelPrefab is null) return null;
        var skins = SkinsManager.instance;
        var (_, next) = skins?.GetNextStarsUnlockedSkin(0) ?? (null, null);
        if (next is null) return null;
        // As the win panel does when its bar fills.
        SceneObject.Instantiate(win.unlockSkinPanelPrefab).Initialize(next);
        return () => true;
    }

    /// <summary>Takes the plan's steps frame by frame and names the measured frames.</summary>
    public sealed class Driver : Component, IUpdatable, ILateUpdatable
    {
        [NonSerialized] internal object? Plan;

        /// <summary>Whether the screen came up (and is being measured, or was).</summary>
        public bool Reached => shownAt >= 0;

        [NonSerialized] private int frames;
        [NonSerialized] private int readyAt = -1;
        [NonSerialized] private Func<bool>? shown;
        [NonSerialized] private int shownAt = -1;
        [NonSerialized] private string? name;
        [NonSerialized] private int uncovered;

        /// <summary>Frames that build a scene, and the next (its first real draw: its art): measured apart.</summary>
        public const int LOAD_FRAMES = 2;

        [NonSerialized] private int loadedAt = -1000;
        [NonSerialized] private Action<Scene, Scene>? onLoaded;

        protected override void Awake()
        {
            onLoaded = (_, _) => loadedAt = Time.frameCount;
            SceneManager.activeSceneChanged += onLoaded;
        }

        protected override void OnDestroy()
        {
            if (onLoaded is not null) SceneManager.activeSceneChanged -= onLoaded;
        }

        public void Update()
        {
            if (Plan is not ScreenTour.Plan plan) return;
            name ??= plan.Name;
            frames++;
            Measured = null;
            try
            {
                Step(plan);
            }
            finally
            {
                Label();
            }
        }

        // What Step says the frame is; a frame that builds a scene (or first draws it) goes to a row of its own.
        // The names are made once: the driver's own garbage would count in the screen's bytes.
        [NonSerialized] private string? Measured;
        [NonSerialized] private string? entranceName;
        [NonSerialized] private string? loadName;

        private void Label()
        {
            var loading = Time.frameCount - loadedAt < LOAD_FRAMES;
            ScreenFrames.Current = Measured is null ? null : loading ? loadName ??= name + " scene load" : Measured;
        }

        private void Step(ScreenTour.Plan plan)
        {
            if (shownAt >= 0 && plan.Covered)
            {
                // The frame that builds the scene behind the cover is the cover's last.
                Measured = name;
                var covering = Cover() is { IsShowing: true };
                if (covering) return;
                if (uncovered++ > 0)
                {
                    Measured = null;
                    Application.Quit();
                }
                return;
            }
            if (shownAt >= 0)
            {
                var since = frames - shownAt;
                Measured = since < ENTRANCE_FRAMES ? entranceName ??= name + " entrance" : since < ENTRANCE_FRAMES + STANDING_FRAMES ? name : null;
                if (since == ENTRANCE_FRAMES && TracksAllocations) Runtime.Current.TrackAllocations = new Engine.Diagnostics.AllocationTracker();
                if (since >= ENTRANCE_FRAMES + STANDING_FRAMES)
                {
                    ReportAllocations();
                    Application.Quit();
                }
                return;
            }
            if (frames > GIVE_UP_FRAMES)
            {
                Log.Error($"The {plan.Name} screen did not come up in {GIVE_UP_FRAMES} frames; nothing measured.");
                Console.Error.WriteLine($"gravemarch: the {plan.Name} screen did not come up in {GIVE_UP_FRAMES} frames");
                Application.Quit();
                return;
            }
            // Waiting for the screen: LateUpdate looks.
            if (shown is not null) return;
            if (plan.Ready() is not { } from)
            {
                readyAt = -1;
                return;
            }
            if (plan.Open is null)
            {
                // The screen is the one that just came up: it is measured from its first frame.
                shown = () => true;
                Begin();
                return;
            }
            if (readyAt < 0) readyAt = frames;
            if (frames - readyAt < SETTLE_FRAMES) return;
            shown = plan.Open(from);
            if (shown is null)
            {
                Log.Error($"The {plan.Name} screen could not be opened from here; nothing measured.");
                Console.Error.WriteLine($"gravemarch: the {plan.Name} screen could not be opened");
                Application.Quit();
                return;
            }
            if (plan.Shown is not null) shown = plan.Shown;
            else if (shown()) Begin();
        }

        // After the frame's delayed calls: the frame that brings the next screen is not the last of this one.
        public void LateUpdate()
        {
            if (shownAt < 0 && shown is not null && shown())
            {
                Begin();
                Label();
                return;
            }
            if (shownAt >= 0) Label();
            if (shownAt < 0 || Plan is not ScreenTour.Plan { Until: { } gone } || !gone()) return;
            Measured = null;
            Label();
            Application.Quit();
        }

        // GRAVEMARCH_SCREEN_ALLOCATIONS=1: which hooks, routines and systems allocate while the screen stands.
        private static bool TracksAllocations => Environment.GetEnvironmentVariable("GRAVEMARCH_SCREEN_ALLOCATIONS") is { Length: > 0 } v && v != "0";

        private void ReportAllocations()
        {
            if (Runtime.Current.TrackAllocations is not { } tracker) return;
            Runtime.Current.TrackAllocations = null;
            Console.WriteLine($"Allocations while {name} stood, per frame of {STANDING_FRAMES} (hooks, routines, delayed calls and system phases; the window's own work not included):");
            foreach (var (where, entry) in tracker.Top().Take(12))
                Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"  {entry.Bytes / (double)STANDING_FRAMES,8:0} B/frame  {where} ({entry.Calls} calls)"));
        }

        private void Begin()
        {
            shownAt = frames;
            Measured = Plan is ScreenTour.Plan { Covered: true } ? name : entranceName ??= name + " entrance";
        }
    }
}
