/*
 * Checks the desktop extras that DesktopControls.Ensure installs: the M mute key, keeping and
 * restoring the window placement, and fast forward on F. Settings and window values are written
 * first where start-up must find them, then frames are run and the stored settings, the requested
 * placement or the time scale are read. FastForwardTests needs a level in play, so it uses the
 * larger GameFixture in place of a bare host.
 */
using Gravemarch.Engine;
using Gravemarch.Front;

namespace Gravemarch.Game.Tests.Front;

public sealed class DesktopControlsTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void M_silences_music_and_sound_together_and_the_next_M_brings_both_back()
    {
        // The effects are already silent and the music is not, so flipping each one separately
        // would bring the effects back.
        SettingsStore.SetFloat("EffectsVolume", -80f);
        DesktopControls.Ensure();
        void PressM()
        {
            // One frame down and one frame up, so the second call is a new press and not a long
            // hold.
            host.Pointer.SetKey(Key.M, true);
            host.Step();
            host.Pointer.SetKey(Key.M, false);
            host.Step();
        }

        // Music still plays: M silences both.
        PressM();
        Assert.Equal((-80f, -80f), (SettingsStore.GetFloat("MusicVolume"), SettingsStore.GetFloat("EffectsVolume")));
        PressM();
        // The fallback of -1 tells a stored 0 from a missing key.
        Assert.Equal((0f, 0f), (SettingsStore.GetFloat("MusicVolume", -1f), SettingsStore.GetFloat("EffectsVolume", -1f)));
    }

    [Theory]
    [InlineData(100, 50, 800, 600, true)]
    [InlineData(-1920, 0, 540, 960, true)]
    [InlineData(0, 0, 0, 600, false)]
    [InlineData(0, 0, 800, 20, false)]
    [InlineData(0, 0, 99999, 600, false)]
    [InlineData(9999999, 0, 800, 600, false)]
    public void A_kept_window_is_restored_only_when_its_numbers_make_a_window(int x, int y, int w, int h, bool kept)
    {
        // Written before Ensure, which reads them. A negative x is fine, as on a screen to the
        // left; a zero width, a height of 20, a width of 99999 or a far-off x asks for no
        // placement.
        SettingsStore.SetInt(DesktopControls.WINDOW_X, x);
        SettingsStore.SetInt(DesktopControls.WINDOW_Y, y);
        SettingsStore.SetInt(DesktopControls.WINDOW_WIDTH, w);
        SettingsStore.SetInt(DesktopControls.WINDOW_HEIGHT, h);
        DesktopControls.Ensure();
        Assert.Equal(kept ? new WindowPlacement(x, y, w, h) : null, Application.TakeRequestedPlacement());
    }

    [Fact]
    public void A_moved_window_is_kept_once_it_stands_still_and_not_when_its_size_came_from_the_command_line()
    {
        DesktopControls.Ensure();
        Application.windowPlacement = new WindowPlacement(10, 20, 700, 900);
        host.RunFor(0.2f);
        // After 0.2 s the window may still be moving; by 0.8 s without a change it is stored.
        Assert.False(SettingsStore.HasKey(DesktopControls.WINDOW_WIDTH));
        host.RunFor(0.6f);
        Assert.Equal(new WindowPlacement(10, 20, 700, 900), DesktopControls.KeptPlacement());

        // With this flag set, a new placement is not stored however long it stands still, so the
        // earlier one remains.
        Application.windowPlacementFixed = true;
        Application.windowPlacement = new WindowPlacement(0, 0, 300, 300);
        host.RunFor(1f);
        Assert.Equal(new WindowPlacement(10, 20, 700, 900), DesktopControls.KeptPlacement());
    }
}

public sealed class FastForwardTests : IDisposable
{
    private readonly Gravemarch.Game.Tests.Progress.GameFixture game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void F_runs_a_level_in_play_three_times_as_fast_and_pause_wins_over_it()
    {
        game.StartUp();
        DesktopControls.Ensure();
        game.Host.LoadScene(Gravemarch.Level.LoadingCanvasController.GAME_ROOM_SCENE);
        game.Host.RunFor(1f);
        game.Host.Pointer.SetKey(Key.F, true);
        game.Host.Step(2);
        Assert.Equal(DesktopControls.FAST_FORWARD, Time.timeScale);
        PauseController.current!.Pause();
        game.Host.Step(2);
        Assert.Equal(0f, Time.timeScale);
        // F is still held, so resuming returns to the fast speed and not to 1.
        PauseController.current!.Resume();
        game.Host.Step(2);
        Assert.Equal(DesktopControls.FAST_FORWARD, Time.timeScale);
        game.Host.Pointer.SetKey(Key.F, false);
        game.Host.Step(2);
        Assert.Equal(1f, Time.timeScale);
    }
}
