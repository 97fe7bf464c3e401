using System.Diagnostics;
using Gravemarch.Core;
using Gravemarch.Engine;
using Gravemarch.Engine.Audio;
using Gravemarch.Front;

namespace Gravemarch.Level;

/// <summary>
/// Rewind: while Backspace (a gamepad's west or left shoulder button, or the heads-up rewind button) is held in a level in play, game time stands
/// still and the level steps back a second every quarter of a second held; on letting go, play goes on from
/// the moment shown and the input after it is forgotten. The game is deterministic, so a step loads the
/// level again with the random numbers it started with and plays the player's recorded input up to that
/// moment at the fixed step, without drawing or sounds; the player sees only the result.
/// </summary>
public sealed class LevelRewind : Component, IUpdatable
{
    /// <summary>Settings key of the assist; on unless the player switched it off.</summary>
    public const string SETTING = "Rewind";

    /// <summary>Game time one step goes back.</summary>
    public const float STEP_SECONDS = 1f;

    /// <summary>Real time the key must stay held for the next step.</summary>
    public const float STEP_EVERY = 0.25f;

    private sealed class RunState
    {
        public bool Rewinding;
        public double NextStepAt;
        public int TargetFrames;
        public bool Replaying;
        public LevelReplay? Script;
        public GameController? Controller;
        public bool ButtonHeld;
        public int Steps;
        public double LastMilliseconds;
    }

    private static RunState State => Runtime.Current.Service<RunState>();

    public static bool IsOn
    {
        get => SettingsStore.GetInt(SETTING, 1) != 0;
        set
        {
            SettingsStore.SetInt(SETTING, value ? 1 : 0);
            SettingsStore.Save();
        }
    }

    /// <summary>True while the player holds rewind: game time stands still on the moment shown.</summary>
    public static bool IsRewinding => Runtime.CurrentOrNull is { } run && run.Service<RunState>().Rewinding;

    /// <summary>True while the level is played again unseen: nothing may be heard, shaken, felt or reported then.</summary>
    public static bool IsReplaying => Runtime.CurrentOrNull is { } run && run.Service<RunState>().Replaying;

    /// <summary>Steps taken in this run.</summary>
    public static int Steps => State.Steps;

    /// <summary>Milliseconds the last step took to play the level again.</summary>
    public static double LastMilliseconds => State.LastMilliseconds;

    /// <summary>The level time of the moment shown by the last step.</summary>
    public static double ShownSeconds => State.TargetFrames * (double)Time.fixedDeltaTime;

    /// <summary>
    /// While the level is played again, whether the recorded input holds now; null when the player's own
    /// devices drive the crowd.
    /// </summary>
    internal static bool? ScriptedHold
    {
        get
        {
            var s = State;
            if (!s.Replaying || s.Script is null || s.Controller is null) return null;
            // Half a step early: times noted on the window's clock land on the fixed step's nearest frame.
            return s.Script.HeldAt(s.Controller.LevelTime, Time.fixedDeltaTime / 2f);
        }
    }

    /// <summary>The heads-up button went down: rewind as long as the pointer stays down.</summary>
    public static void HoldButton()
    {
        if (!IsReplaying) State.ButtonHeld = true;
    }

    public void Update()
    {
        var s = State;
        if (s.Replaying) return;
        if (s.ButtonHeld && !Input.GetMouseButton(0)) s.ButtonHeld = false;
        var wanted = IsOn && (Input.GetKey(Key.Backspace) || Input.GetKey(Key.GamepadWest) || s.ButtonHeld);
        if (!s.Rewinding)
        {
            if (!wanted || InPlay() is not { } game) return;
            s.Rewinding = true;
            s.TargetFrames = Frames(game.LevelTime);
            Step(s);
            return;
        }
        if (!wanted || InPlay() is null)
        {
            Stop(s);
            return;
        }
        if (Time.unscaledTime + 1e-4 >= s.NextStepAt) Step(s);
    }

    protected override void OnDestroy()
    {
        // Leaving the level mid-rewind (the title, a restart) must not leave the game's time standing still.
        var s = State;
        if (s.Rewinding && !s.Replaying) Stop(s);
    }

    // The level the player is playing now, if rewind may act on it: not decided, not paused, no panel or
    // shop over it, not a best run played back.
    private static GameController? InPlay()
    {
        var game = SceneObject.FindObjectOfType<GameController>();
        if (game is null || game.gameFinished || game.levelLayout is null || game.isWatching) return null;
        if (PauseController.current is { IsPaused: true } || MenuScreen.Top is not null || PauseController.ShopOpen()) return null;
        return game;
    }

    private static int Frames(double seconds) => (int)Math.Round(seconds / Time.fixedDeltaTime);

    private static void Step(RunState s)
    {
        s.TargetFrames = Math.Max(0, s.TargetFrames - Frames(STEP_SECONDS));
        s.NextStepAt = Time.unscaledTime + STEP_EVERY;
        Time.timeScale = 0f;
        var frames = s.TargetFrames;
        Runtime.Current.AfterThisFrame(() => PlayAgain(frames));
    }

    private static void Stop(RunState s)
    {
        s.Rewinding = false;
        s.ButtonHeld = false;
        if (PauseController.current is not { IsPaused: true }) Time.timeScale = 1f;
    }

    // Loads the level again and plays its input up to the frame asked for, unseen and unheard.
    private static void PlayAgain(int frames)
    {
        var s = State;
        var game = SceneObject.FindObjectOfType<GameController>();
        var scene = SceneManager.GetActiveScene();
        if (!s.Rewinding || game is null || game.gameFinished || scene.RandomAtLoad is not { } random) return;
        var runtime = Runtime.Current;
        var dt = Time.fixedDeltaTime;
        var input = game.InputSoFar.CutAt(frames * (double)dt);
        var devices = runtime.InputBackend;
        var audio = runtime.GetSystem<AudioSystem>();
        Action started = () => s.Controller = SceneObject.FindObjectOfType<GameController>();
        var watch = Stopwatch.StartNew();
        s.Replaying = true;
        s.Script = input;
        s.Controller = null;
        runtime.InputBackend = NoInput.Instance;
        audio.Quiet = true;
        Time.timeScale = 1f;
        GameplayActions.OnLevelLoaded += started;
        try
        {
            SceneManager.LoadScene(scene.Name, random);
            // The frames to reach the level's start, then one a step; a level that never starts gives up.
            runtime.RunUnseenFrames(frames + 600, () => s.Controller is { } c && (c.gameFinished || Frames(c.LevelTime) >= frames));
        }
        finally
        {
            GameplayActions.OnLevelLoaded -= started;
            runtime.InputBackend = devices;
            audio.Quiet = false;
            s.Replaying = false;
            s.Script = null;
            s.Controller = null;
            Time.timeScale = s.Rewinding ? 0f : 1f;
        }
        s.Steps++;
        s.LastMilliseconds = watch.Elapsed.TotalMilliseconds;
        Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"[Rewind] Back to {frames * dt:0.00} s of the level ({s.LastMilliseconds:0} ms to play it again)."));
    }

    // What the devices report while the level is played again: nothing held.
    private sealed class NoInput : IInputBackend
    {
        public static readonly NoInput Instance = new();

        private static readonly Key[] Keys = Enum.GetValues<Key>();

        public void Poll(InputState state)
        {
            state.SetPointer(false, state.PointerPosition);
            foreach (var k in Keys) state.SetKey(k, false);
        }
    }
}
