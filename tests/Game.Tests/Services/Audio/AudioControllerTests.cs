/*
 * Exercises AudioController on a headless host: volume switches, the music list, world tracks, the
 * button click and the single surviving instance. Controller builds a wired-up object, and
 * host.Step then runs the frames in which stored volumes are applied and music advances. Volumes
 * are in decibels, with 0 for on and -80 for off, and the tests compare the controller's field,
 * the mixer and SettingsStore. Settings live in a directory that outlasts a single host, so
 * Restart can imitate a second launch.
 */
using Gravemarch.Engine;
using Gravemarch.Engine.Audio;
using Gravemarch.Engine.Content;
using Gravemarch.Services;

namespace Gravemarch.Game.Tests.Services.Audio;

public sealed class AudioControllerTests : IDisposable
{
    /// <summary>
    /// Unique per test instance, so stored settings cannot leak between tests, yet it stays the
    /// same across Restart.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "gravemarch-audio-" + Guid.NewGuid().ToString("N"));
    private HeadlessHost host;

    public AudioControllerTests() => host = new HeadlessHost(RuntimeOptions.ForDirectory(dir));

    public void Dispose()
    {
        // The host goes first, so that it is finished with the directory before the directory is
        // deleted. An IOException, which includes a directory that was never created, does not
        // fail the test.
        host.Dispose();
        try
        {
            Directory.Delete(dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Starts a new host on the same directory. Controllers built before belong to the old host, so
    /// call Controller again afterwards.
    /// </summary>
    private void Restart()
    {
        host.Dispose();
        host = new HeadlessHost(RuntimeOptions.ForDirectory(dir));
    }

    private static AudioController Controller(params AudioClip[] tracks)
    {
        var root = new SceneObject("Audio");
        // The root stays inactive until mixer, music source and tracks are set, so the controller
        // does not start up half configured. Activating it has to remain the last step.
        root.SetActive(false);
        var controller = root.AddComponent<AudioController>();
        controller.audioMixer = Resources.Load<AudioMixer>("Audio/Mixer");
        var music = new SceneObject("Music");
        music.Transform.SetParent(root.Transform, false);
        controller.backgroundMusic = music.AddComponent<AudioSource>();
        controller.backgroundMusic.playOnAwake = false;
        controller.backgroundMusic.mixer = controller.audioMixer;
        controller.backgroundMusic.mixerGroup = "Music";
        controller.musicClips.AddRange(tracks);
        root.SetActive(true);
        return controller;
    }

    /// <summary>
    /// Reads the file itself instead of SettingsStore, which shows that a value was really written
    /// and not just held in memory.
    /// </summary>
    private float OnDisk(string key)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, SettingsStore.FileName)));
        return doc.RootElement.GetProperty(key).GetSingle();
    }

    /// <summary>
    /// Fails the test if the mixer lacks the parameter, so a misspelt name is not taken for a
    /// volume of 0.
    /// </summary>
    private static float Mixer(AudioController c, string parameter)
    {
        Assert.True(c.audioMixer!.GetFloat(parameter, out var db));
        return db;
    }

    [Fact]
    public void A_first_launch_has_music_and_effects_on()
    {
        var c = Controller();
        host.Step();
        Assert.Equal((0f, 0f), (c.musicVolume, c.effectsVolume));
        Assert.Equal((0f, 0f), (Mixer(c, "MusicVolume"), Mixer(c, "EffectsVolume")));
        Assert.False(c.IsMusicMuted);
        Assert.False(c.IsMasterMuted);
        Assert.Same(c, AudioController.instance);
    }

    [Fact]
    public void Switches_are_stored_under_the_parameter_names_and_applied_at_the_next_start()
    {
        var c = Controller();
        host.Step();
        c.ToggleMusicAudio();
        // The default of 1 is neither the on nor the off value, so a key that was not stored shows
        // up as a mismatch.
        Assert.Equal((-80f, -80f, -80f), (c.musicVolume, Mixer(c, "MusicVolume"), SettingsStore.GetFloat("MusicVolume", 1f)));
        Assert.True(c.IsMusicMuted);
        Assert.Equal(-80f, OnDisk("MusicVolume")); // written at once, not only when the run ends
        var music = c.audioMixer!.FindGroup("Music");
        // At -80 dB the gain is exactly 0, not merely very small; at 0 dB it is 1.
        Assert.Equal(0f, c.audioMixer.GroupGain(music));
        c.ToggleMusicAudio();
        Assert.Equal((0f, 0f, 0f), (c.musicVolume, Mixer(c, "MusicVolume"), SettingsStore.GetFloat("MusicVolume", 1f)));
        Assert.Equal(1f, c.audioMixer.GroupGain(music));

        c.ToggleMasterAudio();
        Assert.True(c.IsMasterMuted);
        // The master switch works through the effects volume, and the obstacle group falls silent
        // with it. After the restart the same switch is read back as effectsVolume -80.
        Assert.Equal(0f, c.audioMixer.GroupGain(c.audioMixer.FindGroup("InGameObstacles")));

        Restart();
        var again = Controller();
        Assert.Equal(0f, Mixer(again, "EffectsVolume")); // a fresh mixer before start
        // Stored volumes reach the mixer during this first step, which is why the check before it
        // still reads 0.
        host.Step();
        Assert.Equal((-80f, 0f), (again.effectsVolume, again.musicVolume));
        Assert.Equal((-80f, 0f), (Mixer(again, "EffectsVolume"), Mixer(again, "MusicVolume")));
        Assert.True(again.IsMasterMuted);
    }

    [Fact]
    public void A_toggle_away_from_an_odd_value_turns_the_switch_on()
    {
        var c = Controller();
        host.Step();
        // With -12, neither on nor off, the toggle goes to 0. Only from 0 does a toggle in these
        // tests go to -80.
        c.effectsVolume = -12f;
        c.ToggleMasterAudio();
        Assert.Equal(0f, c.effectsVolume);
    }

    [Theory]
    [InlineData(false, -80f)]
    [InlineData(true, 0f)]
    public void In_game_sounds_switch_the_obstacle_and_rope_channels_together(bool active, float expected)
    {
        var c = Controller();
        host.Step();
        // Sets the opposite first, so the expected value must come from the second call and not
        // from the initial state.
        c.SetInGameSoundsActive(!active);
        c.SetInGameSoundsActive(active);
        foreach (var channel in new[] { "InGameObstaclesVolume", "RopeVolume" })
        {
            Assert.Equal(expected, Mixer(c, channel));
            Assert.Equal(expected, SettingsStore.GetFloat(channel, 1f));
        }
        Restart();
        Assert.Equal(expected, SettingsStore.GetFloat("RopeVolume", 1f));
    }

    [Fact]
    public void An_unknown_channel_is_logged_and_still_remembered()
    {
        var c = Controller();
        host.Step();
        using var log = Log.Capture();
        c.SetVolume("CrowdVolume", -80f);
        Assert.True(log.Contains("The audio mixer has no volume parameter 'CrowdVolume'"));
        // The value is stored even though the mixer rejected the name.
        Assert.Equal(-80f, SettingsStore.GetFloat("CrowdVolume"));
    }

    [Fact]
    public void Three_tracks_play_in_order_and_start_over_on_the_silent_back_end()
    {
        Assert.Equal("silent", host.Runtime.GetSystem<AudioSystem>().Backend.Name);
        var tracks = new[] { new AudioClip("a.wav", 0.5f, 22050, 1), new AudioClip("b.wav", 0.5f, 22050, 1), new AudioClip("c.wav", 0.5f, 22050, 1) };
        var c = Controller(tracks);
        var played = new List<AudioClip>();
        var firstFrameOf = new List<int>();
        for (var frame = 0; frame < 140; frame++)
        {
            host.Step();
            var clip = c.backgroundMusic!.clip;
            // Notes a clip when it differs from the last one noted, by reference, together with
            // the frame in which it first appeared.
            if (clip is not null && (played.Count == 0 || !ReferenceEquals(played[^1], clip)))
            {
                played.Add(clip);
                firstFrameOf.Add(frame);
            }
        }
        // 140 frames at about 30 per track reach the fifth start, so the list has wrapped round to
        // b, index 1.
        Assert.Equal(new[] { tracks[0], tracks[1], tracks[2], tracks[0], tracks[1] }, played);
        // Half a second is 30 frames; the next track follows within a frame or two of the last one ending.
        for (var i = 1; i < firstFrameOf.Count; i++) Assert.InRange(firstFrameOf[i] - firstFrameOf[i - 1], 30, 32);
        Assert.True(c.IsMusicPlaying);
        Assert.True(c.backgroundMusic!.isPlaying);
        Assert.Equal(1, c.currentMusicClipIndex);

        c.PlayBackgroungMusic(); // already running: no second loop
        host.Step();
        // A second running loop would move the index on or restart the list.
        Assert.Equal(1, c.currentMusicClipIndex);
    }

    [Fact]
    public void A_world_track_loops_alone_and_is_not_restarted_by_the_next_level_of_its_world()
    {
        var list = new AudioClip("list.wav", 0.5f, 22050, 1);
        var war = new AudioClip("war.wav", 0.5f, 22050, 1);
        var grave = new AudioClip("grave.wav", 0.5f, 22050, 1);
        var c = Controller(list);
        host.Step();
        c.PlayWorldMusic(war);
        // Twenty frames are about 0.33 seconds of a 0.5 second clip, so the track is well under
        // way but has not looped yet.
        host.Step(20);
        var position = c.backgroundMusic!.time;
        Assert.True(position > 0.2f, $"played {position} s");

        c.PlayWorldMusic(war); // the next level of the same world
        host.Step();
        Assert.True(c.backgroundMusic.time > position, "the track started over");
        // Sixty frames are one second, twice the clip's length, so a track that did not loop would
        // have stopped.
        host.Step(60); // past its end: it loops, the list does not come back
        Assert.Same(war, c.backgroundMusic.clip);
        Assert.True(c.backgroundMusic.isPlaying);

        c.PlayWorldMusic(grave);
        host.Step();
        Assert.Same(grave, c.backgroundMusic.clip);
        Assert.True(c.backgroundMusic.time < 0.1f);
    }

    [Fact]
    public void Missing_tracks_do_not_stall_the_frame()
    {
        // The null entry comes first and b lasts about 15 frames, so in 40 frames the list passes
        // the null more than once.
        var c = Controller(null!, new AudioClip("b.wav", 0.25f, 22050, 1));
        host.Step(40);
        Assert.True(c.IsMusicPlaying);
        Assert.Equal("b.wav", c.backgroundMusic!.clip?.File);
    }

    [Fact]
    public void Menu_and_game_screens_set_the_music_level_and_the_click_replays_from_its_start()
    {
        var c = Controller();
        var click = new SceneObject("Click");
        click.Transform.SetParent(c.Transform, false);
        c.buttonSound = click.AddComponent<AudioSource>();
        c.buttonSound.playOnAwake = false;
        c.buttonSound.clip = new AudioClip("click.wav", 1f, 22050, 1);
        host.Step();
        c.TransitionToGameSnapshoot();
        Assert.Equal(0.5f, c.backgroundMusic!.volume);
        c.TransitionToMenuSnapshoot();
        Assert.Equal(1f, c.backgroundMusic.volume);

        c.PlayButtonSound();
        // Thirty frames bring the one-second click to about 0.5 seconds; the second press must
        // take it back to near 0 while it is still playing.
        host.Step(30);
        Assert.InRange(c.buttonSound.time, 0.4f, 0.6f);
        c.PlayButtonSound();
        host.Step();
        Assert.InRange(c.buttonSound.time, 0f, 0.05f);
        Assert.True(c.buttonSound.isPlaying);
    }

    [Fact]
    public void A_copy_in_a_later_scene_removes_itself_and_the_first_survives_the_load()
    {
        // Loading "Next" builds a second controller, as a scene with its own audio object would.
        SceneManager.Register("Next", scene => Controller());
        var first = Controller();
        host.Step();
        host.LoadScene("Next");
        // The steps give the copy time to remove itself before the controllers are counted.
        host.Step(2);
        Assert.Same(first, AudioController.instance);
        Assert.Single(SceneObject.FindObjectsOfType<AudioController>());
        Assert.True(first != null);
    }

    [Fact]
    public void The_sound_controller_keeps_its_flag()
    {
        var sc = new SceneObject("Sounds").AddComponent<SoundController>();
        Assert.False(sc.IfMultipleScenes());
        sc.SetMultipleScenes(true);
        Assert.True(sc.IfMultipleScenes());
    }
}
