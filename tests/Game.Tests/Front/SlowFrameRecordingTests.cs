/*
 * Plays level 1-1 with long frames, lets the game record the win, then replays that record at
 * ordinary frames and compares the stars. The fixture must be started before the game room loads,
 * and the replay begins only once LevelRecords holds the best run. Two controllers are involved,
 * the one that was played and the one the replay creates.
 */
using Gravemarch.Core;
using Gravemarch.Engine;
using Gravemarch.Front;
using Gravemarch.Game.Tests.Progress;
using Gravemarch.Level;

namespace Gravemarch.Game.Tests.Front;

/// <summary>A best run noted while frames came too slowly for every physics step still plays back to its win.</summary>
public sealed class SlowFrameRecordingTests : IDisposable
{
    private readonly GameFixture game = new();

    public SlowFrameRecordingTests() => LoadingCanvasController.Output = TextWriter.Null;

    public void Dispose() => game.Dispose();

    private HeadlessHost Host => game.Host;

    // 0.1 s frames hold six steps at normal speed and eighteen with F held: more than a frame may run.
    [Theory]
    [InlineData(1f)]
    [InlineData(DesktopControls.FAST_FORWARD)]
    public void A_win_noted_on_slow_frames_replays_to_the_same_stars(float speed)
    {
        game.StartUp();
        Host.LoadScene(LoadingCanvasController.GAME_ROOM_SCENE);
        Host.Step(2);
        var controller = SceneObject.FindObjectOfType<GameController>()!;
        var input = SceneObject.FindObjectOfType<InputController>()!;
        Time.timeScale = speed;
        for (var i = 0; i < 10; i++) Host.Runtime.Frame(0.1f);
        input.OnPressedInput();
        for (var i = 0; i < 300 && !controller.gameFinished; i++) Host.Runtime.Frame(0.1f);
        Assert.True(controller.gameFinished);
        input.OnReleasedInput();
        // The time scale is global, so it goes back to normal before the waits and the replay,
        // which are meant to run at ordinary speed.
        Time.timeScale = 1f;
        var level = new LevelId(1, 1);
        Assert.True(Host.RunUntil(() => LevelRecords.instance!.Get(level) is not null, 3f));
        var best = LevelRecords.instance!.Get(level)!;
        Assert.Equal(3, best.Stars);
        var (down, up) = Assert.Single(best.Input.Holds);
        Assert.InRange(down, 0.5, best.Seconds);
        // The button was let go only after the game had finished, so the recorded hold has to end
        // at the time of the win, to three decimals.
        Assert.Equal(best.Seconds, up, 3);

        var finished = false;
        // Subscribed before the replay starts, so that its finish cannot be missed.
        GameplayActions.OnLevelFinished += () => finished = true;
        PlaySession.Watch(level, best);
        // The old controller may still be found while the scene changes, so the wait is for a
        // different one whose layout is already there.
        Assert.True(Host.RunUntil(() => SceneObject.FindObjectOfType<GameController>() is { } c && c != controller && c.levelLayout is not null, 3f));
        var watched = SceneObject.FindObjectOfType<GameController>()!;
        Assert.True(Host.RunUntil(() => finished, 15f));
        // The stars are worked out afresh from the zombies left alive and the number spawned, not
        // read from the record.
        Assert.Equal(best.Stars, GameController.Score(watched.zombiesController!.ZombiesAlive, watched.startPoint!.spawnZombiesNumber));
    }
}
