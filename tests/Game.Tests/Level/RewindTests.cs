/*
 * Checks that a level taken back in time and played on is the same as one whose input was cut at
 * that point, and that rewinding neither saves, reports nor works when it should not. LevelPlay
 * serves every test: it starts a host on a folder of its own, loads the game room, and turns
 * seconds of the level into host time for input. Tests queue holds first, then run to a time,
 * rewind, and read LevelRewind, the clock or a text of the state. Holds for the time after a
 * rewind must be queued after it, because it moves the level's clock against the host's.
 */
using System.Globalization;
using System.Numerics;
using Gravemarch.Engine;
using Gravemarch.Front;
using Gravemarch.Level;
using Gravemarch.Progress;
using Gravemarch.Services;
using Gravemarch.Zombies;
using Xunit;

namespace Gravemarch.Game.Tests.Level;

public sealed class RewindTests
{
    /// <summary>
    /// One frame at 60 a second. Half of it serves as slack wherever a time is matched to its
    /// nearest frame.
    /// </summary>
    private const float DT = 1f / 60f;

    /// <summary>One level played headless from a new player's record, seed 0, input on the level's clock.</summary>
    private sealed class LevelPlay : IDisposable
    {
        /// <summary>
        /// A new folder for each play means no saved record is found, so the player starts afresh.
        /// </summary>
        private readonly string folder = Directory.CreateTempSubdirectory("gravemarch-rewind-").FullName;

        public LevelPlay(string level)
        {
            Host = new HeadlessHost(RuntimeOptions.ForDirectory(folder));
            LoadingCanvasController.Output = TextWriter.Null;
            Assert.True(LevelId.TryParse(level, out var id));
            // The level must be chosen before the game room loads, since the room builds its
            // layout for the level it finds then.
            LevelPosition.ChosenLevel = id;
            var prefs = UserPreferences.instance!;
            prefs.StartRoutine(prefs.InitializePlayerData());
            SceneManager.LoadScene(LoadingCanvasController.GAME_ROOM_SCENE);
            // The controller and its layout appear some frames after the load is asked for, and
            // Game is null until then.
            Assert.True(Host.RunUntil(() => Game?.levelLayout is not null, 10f));
        }

        public HeadlessHost Host { get; }

        public string RecordPath => Path.Combine(folder, PlayerSaveFile.FILE_NAME);

        /// <summary>
        /// Looked up on each use, because every step of a rewind loads the room again and a kept
        /// reference would point at the old controller.
        /// </summary>
        public GameController? Game => SceneObject.FindObjectOfType<GameController>();

        public double LevelTime => Game!.LevelTime;

        /// <summary>Holds the pointer from <paramref name="down"/> to <paramref name="up"/> seconds of the level, each on its nearest frame.</summary>
        public void Hold(double down, double up)
        {
            // Now less LevelTime is the host time at which the level's clock stood at 0. With Now
            // 5.0, LevelTime 2.0 and down 4.0 the press is due at 7.0, less half a frame, so that
            // the frame nearest to 7.0 is the one that sees it.
            Host.Pointer.Press(Host.Now + (down - LevelTime) - DT / 2);
            Host.Pointer.Release(Host.Now + (up - LevelTime) - DT / 2);
        }

        /// <summary>Plays on until the level's clock shows <paramref name="seconds"/> (to the nearest frame).</summary>
        public void RunTo(double seconds)
        {
            // Stops at 7200 frames, or 120 s, so that a level clock standing still cannot hang the
            // test.
            for (var i = 0; i < 60 * 120 && LevelTime < seconds - DT / 2; i++) Host.Step();
        }

        /// <summary>Holds Backspace for the given frames, then lets go (one frame to let go).</summary>
        public void HoldBackspace(int frames)
        {
            Host.Pointer.SetKey(Key.Backspace, true);
            Host.Step(frames);
            Host.Pointer.SetKey(Key.Backspace, false);
            // The release is seen in this frame, and the level plays on in it, which is why the
            // tests expect one DT more than the rewound time.
            Host.Step();
        }

        /// <summary>Everything that can differ: every object of the layout, of each zombie and every body (place, turn, shown), and the outcome.</summary>
        public string State()
        {
            var game = Game!;
            var lines = new List<string>
            {
                string.Create(CultureInfo.InvariantCulture, $"t={LevelTime:0.000} alive={game.zombiesController?.ZombiesAlive} finished={game.gameFinished}"),
            };
            if (game.levelLayout is { } layout)
            {
                // Hidden objects count too: one that should have been switched on or off is a
                // difference.
                foreach (var t in layout.GetComponentsInChildren<Transform>(includeInactive: true)) lines.Add(Describe(t));
            }
            // A zombie's look and pose, and every body (death figures, limbs) come from the random numbers too.
            foreach (var z in SceneObject.FindObjectsOfType<ZombieCharacter>())
            {
                foreach (var t in z.SceneObject.GetComponentsInChildren<Transform>(includeInactive: true)) lines.Add(Describe(t));
            }
            foreach (var body in SceneObject.FindObjectsOfType<Engine.Physics.Rigidbody2D>()) lines.Add(Describe(body.Transform));
            return string.Join("\n", lines);
        }

        /// <summary>
        /// The R format writes a number so that it reads back the same, so even a difference in the
        /// last digit shows. The invariant culture keeps the text the same on any machine.
        /// </summary>
        private static string Describe(Transform t)
            => string.Create(CultureInfo.InvariantCulture, $"{t.SceneObject.Path} {Fmt(t.Position)} {t.Rotation:R} {t.SceneObject.ActiveInHierarchy}");

        private static string Fmt(Vector2 v) => string.Create(CultureInfo.InvariantCulture, $"({v.X:R}, {v.Y:R})");

        public void Dispose()
        {
            // The host goes first, so that it has let go of its files before the folder is
            // deleted. A folder that still cannot be deleted does not fail the test.
            Host.Dispose();
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>
    /// In the first row the cut falls at 5.5 s, after the hold that ended at 5.4. In the second it
    /// falls at 4.0 s, inside the hold from 2.9 to 4.2.
    /// </summary>
    public static TheoryData<string, double, double, double> Cuts => new()
    {
        // level, first hold, rewound from (the cut falls 2 s before): between two holds, and inside one.
        { "1-9", 4.0, 5.4, 7.5 },
        { "1-6", 2.9, 4.2, 6.0 },
        { "1-5", 3.5, 5.2, 6.5 },
        // Zombies died before the cut: their death figures filled the world that the level is played again in.
        { "1-7", 1.2, 3.0, 5.5 },
        { "1-9", 1.0, 3.0, 5.5 },
    };

    [Theory]
    [MemberData(nameof(Cuts))]
    public void Rewinding_two_seconds_and_playing_on_is_the_run_whose_input_was_cut_there(string level, double down, double up, double from)
    {
        const double cut = 2.0;
        // Looks once a second after the cut and once 3 s past the point the rewind began. From 7.5
        // that is 6.5 and 10.5, so the later look covers time the first play had not reached.
        var checks = new[] { from - cut + 1.0, from + 3.0 };
        // One run at a time: a run is the current one of the flow that made it.
        var rewound = new List<string>();
        using (var play = new LevelPlay(level))
        {
            play.Hold(down, up);
            play.RunTo(from - 0.6);
            // A hold the rewind forgets.
            play.Hold(from - 0.5, from - 0.1);
            play.RunTo(from);
            // A step at once, the second after a quarter of a second: 2 s back.
            play.HoldBackspace((int)(LevelRewind.STEP_EVERY / DT) + 2);
            Assert.Equal(2, LevelRewind.Steps);
            // Two steps of 1 s each, plus the frame for letting go: from 7.5 the clock reads
            // 5.517.
            Assert.Equal(from + DT - cut, play.LevelTime, 3);
            // Time must run at its normal speed again once the key is up.
            Assert.Equal(1f, Time.timeScale);
            rewound.Add(play.State());
            // Both runs get this same hold after the cut. From 7.5 it lasts from 6.0 to 7.0, so
            // the first look at 6.5 falls in the middle of it.
            play.Hold(from - cut + 0.5, from - cut + 1.5);
            foreach (var at in checks)
            {
                play.RunTo(at);
                rewound.Add(play.State());
            }
        }
        var cutRun = new List<string>();
        using (var play = new LevelPlay(level))
        {
            // A hold still on at the cut ends there, as the rewound run also goes on with nothing
            // pressed. For level 1-6 it ends at 4.017 instead of 4.2.
            play.Hold(down, Math.Min(up, from + DT - cut));
            play.RunTo(from + DT - cut);
            cutRun.Add(play.State());
            play.Hold(from - cut + 0.5, from - cut + 1.5);
            foreach (var at in checks)
            {
                play.RunTo(at);
                cutRun.Add(play.State());
            }
        }
        // The pairs are the state at the cut and at the two later looks. Both texts hold exact
        // numbers, so there is no tolerance.
        for (var i = 0; i < cutRun.Count; i++) Assert.Equal(cutRun[i], rewound[i]);
    }

    [Fact]
    public void A_rewound_level_is_won_as_a_normal_win_once_with_no_save_or_report_while_rewinding()
    {
        using var play = new LevelPlay("1-2");
        var reports = new CountingAnalytics();
        AnalyticsController.listener = reports;
        // Taken before the win, so that the reward can be checked as a difference.
        var money = PlayerCurrency.Money;
        play.Hold(1.0, 2.0);
        play.RunTo(2.5);
        // Null stands for no file, so the later comparison also fails if the rewind creates one.
        var record = File.Exists(play.RecordPath) ? File.ReadAllText(play.RecordPath) : null;
        // Two short presses make two steps, each 1 s back and one frame on to let go: 2.5 - 2 +
        // 2/60 = 0.533 s.
        play.HoldBackspace(1);
        play.HoldBackspace(1);
        Assert.Equal(2, LevelRewind.Steps);
        Assert.Equal(0.5 + 2 * DT, play.LevelTime, 3);
        Assert.Equal(record, File.Exists(play.RecordPath) ? File.ReadAllText(play.RecordPath) : null);
        Assert.Equal(0, reports.Finished);

        play.Hold(1.0, 4.5);
        Assert.True(play.Host.RunUntil(() => play.Game!.gameFinished, 20f));
        // Time for whatever follows a win, so that a second report or payment would show in the
        // counts below.
        play.Host.RunFor(4f);
        Assert.Equal(1, reports.Finished);
        var saved = UserPreferences.instance!.playerData;
        Assert.Equal(3, saved.starsCount);
        Assert.Equal(money + GameController.LEVEL_MONEY, PlayerCurrency.Money);
        Assert.Equal(2, saved.currentLevel);
    }

    [Fact]
    public void A_gamepad_s_west_button_rewinds_and_the_level_is_tinted_only_meanwhile()
    {
        using var play = new LevelPlay("1-9");
        play.Hold(1.0, 1.5);
        play.RunTo(3.0);
        // Each step loads the game room again: look the effect up afresh.
        static Gravemarch.UI.UI_RewindEffect Effect() => SceneObject.FindObjectOfType<Gravemarch.UI.UI_RewindEffect>()!;
        Assert.Equal(0f, Effect().Level);
        Assert.False(Effect().tint!.Enabled);

        play.Host.Pointer.SetKey(Key.GamepadWest, true);
        // Twelve frames are 0.2 s, less than the quarter of a second between steps, so just the
        // first step is taken and the clock goes from 3.0 to about 2.0.
        play.Host.Step(12);
        Assert.True(LevelRewind.IsRewinding);
        Assert.Equal(1f, Effect().Level);
        Assert.True(Effect().tint!.Enabled && Effect().icon!.Enabled);
        Assert.InRange(play.LevelTime, 1.9, 2.1);

        play.Host.Pointer.SetKey(Key.GamepadWest, false);
        // Twenty frames play about 0.33 s on from 2.0, which also leaves the tint time to fade out
        // fully.
        play.Host.Step(20);
        Assert.False(LevelRewind.IsRewinding);
        Assert.Equal(0f, Effect().Level);
        Assert.False(Effect().tint!.Enabled);
        Assert.InRange(play.LevelTime, 2.2, 2.5);
    }

    [Fact]
    public void Backspace_does_nothing_when_rewind_is_off_in_the_settings()
    {
        using var play = new LevelPlay("1-1");
        // Switched off after the level has loaded, so the setting has to be heeded during play.
        LevelRewind.IsOn = false;
        play.Hold(1.0, 2.0);
        play.RunTo(2.5);
        play.HoldBackspace(30);
        Assert.Equal(0, LevelRewind.Steps);
        // The clock just ran on: 31 frames from 2.5 give 3.017, which is 3.0 to one decimal.
        Assert.Equal(3.0, play.LevelTime, 1);
        Assert.Equal(1f, Time.timeScale);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Backspace_does_nothing_once_the_level_is_decided(bool win)
    {
        using var play = new LevelPlay("1-3");
        // The short hold stops the crowd in time and wins; the long one walks it on and loses the
        // level.
        if (win) play.Hold(1.6, 2.4);
        else play.Hold(1.0, 8.0);
        Assert.True(play.Host.RunUntil(() => play.Game!.gameFinished, 20f));
        play.Host.RunFor(3f);
        var panel = win ? (object?)SceneObject.FindObjectOfType<Gravemarch.UI.UI_LevelWinPanel>() : SceneObject.FindObjectOfType<Gravemarch.UI.UI_LevelLostPanel>();
        Assert.NotNull(panel);
        var game = play.Game;
        play.HoldBackspace(30);
        Assert.Equal(0, LevelRewind.Steps);
        // A rewind would have loaded the room again and made another controller.
        Assert.Same(game, play.Game);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_heads_up_button_rewinds_while_held_and_is_gone_when_rewind_is_off(bool on)
    {
        using var play = new LevelPlay("1-2");
        LevelRewind.IsOn = on;
        play.Hold(1.0, 2.0);
        play.RunTo(3.0);
        var button = SceneObject.FindObjectOfType<Gravemarch.UI.UI_RewindButton>()!;
        Assert.Equal(on, button.background!.Enabled);
        var centre = button.GetComponent<Engine.UI.RectTransform>()!.ScreenRect().center;
        // The rectangle and the pointer measure height from opposite edges of the screen, so it is
        // turned over: at a height of 1080, a centre at 1000 becomes 80.
        var at = new Vector2(centre.X, Runtime.Current.ScreenHeight - centre.Y);
        play.Host.Pointer.Press(play.Host.Now, at);
        // Two frames longer than the time between steps: enough for the second step, too short for
        // a third.
        play.Host.Pointer.Release(play.Host.Now + LevelRewind.STEP_EVERY + 2 * DT, at);
        // Two frames more than the press lasts, so that its release has been handled before the
        // checks.
        play.Host.Step((int)(LevelRewind.STEP_EVERY / DT) + 4);
        Assert.Equal(on ? 2 : 0, LevelRewind.Steps);
        Assert.Equal(1f, Time.timeScale);
        // The press was the button's: the crowd was not sent off by it.
        if (on) Assert.False(SceneObject.FindObjectOfType<Gravemarch.Core.InputController>()!.IsPressed);
    }

    /// <summary>
    /// Counts reports of finished levels, so that a win reported twice, or during a rewind, can be
    /// told from one reported once.
    /// </summary>
    private sealed class CountingAnalytics : IAnalyticsListener
    {
        public int Finished;

        public void OnBuySkin(int skinId)
        {
        }

        public void OnLevelFinished(int worldId, int levelId) => Finished++;

        public void OnLevelSkip(int worldId, int levelId)
        {
        }
    }
}
