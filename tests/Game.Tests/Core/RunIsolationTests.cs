/*
 * Shows that engine state reached through static members, such as events, globals, preferences and
 * the log, belongs to one run and follows its execution context. Play makes a host, plays a
 * recorded level on it and gathers what that run saw in a Seen. The first test plays two levels
 * alone, then both at once on two threads held in step by a Barrier, and compares. The other tests
 * check that a disposed host leaves nothing to the next one, and which run is current across
 * awaits, tasks and nested hosts.
 */
using Gravemarch.Core;
using Gravemarch.Engine;
using Gravemarch.Engine.Content;
using Gravemarch.Level;
using Gravemarch.Progress;
using Gravemarch.Services;

namespace Gravemarch.Game.Tests.Core;

/// <summary>Two runs on two threads at once: each plays its level and fires its events, and sees only its own.</summary>
public sealed class RunIsolationTests
{
    /// <summary>
    /// Filled by the thread that plays and read by the test after Join, so its fields need no lock.
    /// </summary>
    private sealed class Seen
    {
        public LevelRunResult? Result;
        public int Spawned;
        public int SkinChanges;
        public int AdsAfter;
        public bool OwnRun;
        public UserPreferences? Preferences;
        public string[] Log = [];
        public Exception? Failure;
    }

    /// <summary>
    /// Plays one level on the calling thread. A null barrier means the run is alone and waits for
    /// nobody. Exceptions are returned in Failure, since one that escaped a plain thread would end
    /// the test process.
    /// </summary>
    private static Seen Play(int level, int skinChanges, Barrier? together)
    {
        var seen = new Seen();
        try
        {
            using var log = Engine.Log.Capture();
            // A fresh folder for each run keeps the saved files apart, so a difference can come
            // only from shared memory.
            using var host = new HeadlessHost(RuntimeOptions.ForDirectory(Path.Combine(Path.GetTempPath(), "gm-iso-" + Guid.NewGuid().ToString("N"))));
            GameplayActions.OnZombieSpawned += _ => seen.Spawned++;
            GameplayActions.OnSkinChanged += () => seen.SkinChanges++;
            // Gives 101 for level 1 and 102 for level 2, so a shared value would show up in one of
            // the runs.
            Globals.ShowAdsAfter = 100 + level;
            // Both runs exist and have their handlers before either raises anything.
            together?.SignalAndWait();
            for (var i = 0; i < skinChanges; i++) GameplayActions.OnSkinChanged?.Invoke();
            Engine.Log.Warning("run of level " + level);
            var replay = LevelReplay.Load(Path.Combine(ContentRoot.Find(), "Levels", "World1", $"Level{level:00}.solution.json"), out _);
            seen.Result = LevelReplayRun.PlayLevel(host, new LevelId(1, level), replay);
            // Second meeting point: values are read back only after both runs have written theirs
            // and played, when a leak would have done its damage.
            together?.SignalAndWait();
            seen.AdsAfter = Globals.ShowAdsAfter;
            seen.OwnRun = ReferenceEquals(Runtime.Current, host.Runtime);
            seen.Preferences = UserPreferences.instance;
            seen.Log = log.Messages.ToArray();
            Directory.Delete(host.DataDirectory, recursive: true);
        }
        catch (Exception e)
        {
            seen.Failure = e;
            // A failed run leaves the barrier, or the other thread would wait for it for ever.
            together?.RemoveParticipant();
        }
        return seen;
    }

    [Fact]
    public void Two_runs_on_two_threads_play_their_levels_without_seeing_each_other()
    {
        // These two runs give the results against which the parallel ones are measured.
        var alone1 = Play(1, 3, null);
        var alone2 = Play(2, 5, null);
        Assert.Null(alone1.Failure);
        Assert.Null(alone2.Failure);

        using var together = new Barrier(2);
        Seen? a = null, b = null;
        var ta = new Thread(() => a = Play(1, 3, together));
        var tb = new Thread(() => b = Play(2, 5, together));
        ta.Start();
        tb.Start();
        ta.Join();
        tb.Join();

        Assert.Null(a!.Failure);
        Assert.Null(b!.Failure);
        // Side by side each run plays exactly as it does alone.
        Assert.Equal(alone1.Result, a.Result);
        Assert.Equal(alone2.Result, b.Result);
        // Compares the level's own count with the events this run's handler received; a handler
        // that also heard the other run would count more.
        Assert.Equal(a.Result!.Spawned, a.Spawned);
        Assert.Equal(b.Result!.Spawned, b.Spawned);
        // 3 and 5 differ, so events reaching both runs would give 8 or another wrong number.
        Assert.Equal((alone1.SkinChanges, alone2.SkinChanges), (a.SkinChanges, b.SkinChanges));
        Assert.Equal((101, 102), (a.AdsAfter, b.AdsAfter));
        Assert.True(a.OwnRun && b.OwnRun);
        Assert.NotSame(a.Preferences, b.Preferences);
        Assert.Contains("run of level 1", a.Log);
        Assert.DoesNotContain("run of level 2", a.Log);
        Assert.Contains("run of level 2", b.Log);
        Assert.DoesNotContain("run of level 1", b.Log);
    }

    [Fact]
    public void A_finished_run_leaves_no_handler_switch_or_manager_to_the_next()
    {
        Action? stale = () => { };
        using (new HeadlessHost())
        {
            GameplayActions.OnLevelFinished += stale;
            PlayerCurrency.OnGemsValueChanged += stale;
            InputBlocker.BlockInput();
            AdsController.AD_DELAY = 9f;
            _ = UserPreferences.instance;
        }
        Assert.False(Runtime.IsRunning);
        // After disposal no run is current, and even reading an event throws.
        Assert.Throws<InvalidOperationException>(() => GameplayActions.OnLevelFinished);

        using var next = new HeadlessHost();
        Assert.Null(GameplayActions.OnLevelFinished);
        Assert.Null(PlayerCurrency.OnGemsValueChanged);
        Assert.False(InputBlocker.IsBlockingInput);
        // 1.5 is the starting value; the 9 set in the first run is gone with it.
        Assert.Equal(1.5f, AdsController.AD_DELAY);
        Assert.Empty(SceneObject.FindObjectsOfType<UserPreferences>(includeInactive: true));
    }

    [Fact]
    public async Task A_run_stays_current_across_awaits_and_in_its_tasks_and_nowhere_else_on_the_same_thread()
    {
        // Captured before the host exists, so this context carries no run of this test.
        var before = ExecutionContext.Capture()!;
        using var host = new HeadlessHost();
        Assert.Same(host.Runtime, Runtime.Current);
        // The continuation may resume on another thread; the run must follow the context, not the
        // thread.
        await Task.Yield();
        Assert.Same(host.Runtime, Runtime.Current);
        Assert.Same(host.Runtime, await Task.Run(() => Runtime.Current));

        // The same thread, back in the context from before the run was made, sees no run; then its own again.
        Runtime? inside = host.Runtime;
        // The variable starts as the running runtime, so null can only come from the callback
        // having run.
        ExecutionContext.Run(before, _ => inside = Runtime.CurrentOrNull, null);
        Assert.Null(inside);
        Assert.Same(host.Runtime, Runtime.Current);

        using (var nested = new HeadlessHost())
        {
            Assert.Same(nested.Runtime, Runtime.Current);
        }
        // Disposing the inner host makes the outer one current again.
        Assert.Same(host.Runtime, Runtime.Current);
    }
}
