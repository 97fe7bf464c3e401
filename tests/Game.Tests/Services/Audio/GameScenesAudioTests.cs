/*
 * Loads the real scenes through GameFixture and checks that audio, HUD scaling and haptics are
 * wired into them. One test follows the AudioController from the loading scene through the title
 * to the game room, one compares the HUD's scale at several window sizes, and one inspects the
 * static GameplayActions delegates for VibrationsManager. The screen size and the save are set
 * before the scene that depends on them is loaded.
 */
using Gravemarch.Core;
using Gravemarch.Engine;
using Gravemarch.Engine.UI;
using Gravemarch.Game.Tests.Progress;
using Gravemarch.Level;
using Gravemarch.Services;
using Gravemarch.UI;

namespace Gravemarch.Game.Tests.Services.Audio;

/// <summary>The shipped scenes carry the music, the haptics and the canvas adaptation.</summary>
public sealed class GameScenesAudioTests : IDisposable
{
    private readonly GameFixture game = new();

    public GameScenesAudioTests() => LoadingCanvasController.Output = TextWriter.Null;

    public void Dispose() => game.Dispose();

    [Fact]
    public void The_music_started_in_the_loading_scene_plays_on_through_the_game_room_with_one_controller()
    {
        // The save has to exist before the loading scene runs, since the test later enters the
        // game room through Continue.
        game.WriteSave(new Gravemarch.Progress.PlayerData());
        using var log = Log.Capture();
        game.Host.LoadScene("Loading");
        // Taken right after the load, before any frame is stepped, so the later Same check covers
        // the whole way through the title scene.
        var first = AudioController.instance;
        Assert.NotNull(first);
        Assert.True(game.Host.RunUntil(() => SceneManager.GetActiveScene().Name == Gravemarch.Front.PlaySession.TITLE_SCENE, 3f));
        Gravemarch.Front.PlaySession.Continue();
        Assert.True(game.Host.RunUntil(() => SceneManager.GetActiveScene().Name == LoadingCanvasController.GAME_ROOM_SCENE, 3f));
        game.Host.Step(3);

        Assert.Same(first, AudioController.instance);
        Assert.Single(SceneObject.FindObjectsOfType<AudioController>());
        var music = first!.backgroundMusic!;
        Assert.Equal("GraveyardStroll", music.clip!.name);
        Assert.InRange(music.clip.length, 15.9f, 16.1f);
        Assert.True(music.isPlaying);
        Assert.Equal("Music", music.mixerGroup);
        Assert.Equal("Click", first.buttonSound!.clip!.name);
        Assert.DoesNotContain(log.Lines, l => l.Level >= LogLevel.Warning && l.Message.Contains("Audio", StringComparison.Ordinal));
    }

    // The HUD lays out in the play area's 9:16 column: a tablet's window gives it a 9:16 column, so it matches
    // width there too, at the scale that matching the window's height would give.
    [Theory]
    [InlineData(540, 960)]
    [InlineData(600, 1300)]
    [InlineData(1536, 2048)]
    [InlineData(1280, 720)]
    public void The_game_room_hud_matches_the_width_of_its_column(int width, int height)
    {
        game.StartUp();
        // Set before the scene loads, so the HUD is laid out for this window from its first frame.
        game.Host.Runtime.ScreenWidth = width;
        game.Host.Runtime.ScreenHeight = height;
        game.Host.LoadScene(LoadingCanvasController.GAME_ROOM_SCENE);
        game.Host.Step(2);
        var hud = SceneObject.Find("HUD")!;
        Assert.NotNull(hud.GetComponent<CanvasScalerMatchToAspectRation>());
        Assert.Equal(0f, hud.GetComponent<CanvasScaler>()!.matchWidthOrHeight);
        // For 1536x2048 the column is 2048 * 9 / 16 = 1152 wide, giving 1152 / 1080, about 1.07.
        // For 540x960 the width itself is used and gives 0.5. The comparison is to two decimals.
        Assert.Equal(MathF.Min(width, height * 9f / 16f) / 1080f, hud.GetComponent<Canvas>()!.scaleFactor, 2);
    }

    [Fact]
    public void The_game_room_feels_deaths_arrivals_and_the_level_end()
    {
        game.StartUp();
        game.Host.LoadScene(LoadingCanvasController.GAME_ROOM_SCENE);
        // True for exactly one handler whose target is a VibrationsManager, so a double
        // subscription fails as well. A delegate without subscribers is null and gives false. A
        // lambda that captures locals would have another target and not be counted.
        static bool Felt(Delegate? list) => list?.GetInvocationList().Count(d => d.Target is VibrationsManager) == 1;
        Assert.True(Felt(GameplayActions.OnZombieKilled));
        Assert.True(Felt(GameplayActions.OnLevelFinished));
        Assert.True(Felt(GameplayActions.OnZombieReachFinishPoint));
        Assert.True(Felt(GameplayActions.OnZombieReachCheckPoint));
    }
}
