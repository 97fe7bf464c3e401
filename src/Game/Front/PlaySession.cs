using Gravemarch.Engine;
using Gravemarch.Level;

namespace Gravemarch.Front;

/// <summary>
/// What the next loads of the game room play: the saved position (Continue), a won level chosen again in
/// the level select, or the best run of such a level played back. A replay never moves the saved position.
/// </summary>
public static class PlaySession
{
    public const string TITLE_SCENE = "Title";
    public const string LEVEL_SELECT_SCENE = "LevelSelect";

    private sealed class RunState
    {
        public LevelId? Replaying;
        public LevelRecord? Watching;
        public int? LevelSelectWorld;
        public LevelId? LastChosen;
    }

    private static RunState Run => Runtime.Current.Service<RunState>();

    /// <summary>A level behind the saved position, played again; null plays the saved position.</summary>
    public static LevelId? Replaying { get => Run.Replaying; private set => Run.Replaying = value; }

    /// <summary>The best run of <see cref="Replaying"/> played back instead of the player's input.</summary>
    public static LevelRecord? Watching { get => Run.Watching; private set => Run.Watching = value; }

    /// <summary>The world whose page the level select opens on next; null for the saved position's world.</summary>
    public static int? LevelSelectWorld { get => Run.LevelSelectWorld; set => Run.LevelSelectWorld = value; }

    /// <summary>The level last played again or watched, whose tile takes the focus back in the level select.</summary>
    public static LevelId? LastChosen { get => Run.LastChosen; private set => Run.LastChosen = value; }

    public static void Clear()
    {
        Replaying = null;
        Watching = null;
    }

    /// <summary>Plays the saved position, as the game did before there was a title.</summary>
    public static void Continue()
    {
        Clear();
        var done = Progress.UserPreferences.instance?.playerData.allLevelsCompleted == true;
        LoadingCanvasController.LoadScene(done ? LoadingCanvasController.NEW_LEVELS_SOON_SCENE : LoadingCanvasController.GAME_ROOM_SCENE);
    }

    /// <summary>
    /// After a level is decided: the game room plays whatever level progress points at now, or, once every level
    /// is done, the closing screen (there is no next level to play).
    /// </summary>
    public static void PlayOn()
    {
        if (Progress.UserPreferences.instance?.playerData.allLevelsCompleted == true)
            LoadingCanvasController.LoadScene(LoadingCanvasController.NEW_LEVELS_SOON_SCENE);
        else SceneManager.LoadScene(SceneManager.GetActiveScene().Name);
    }

    /// <summary>Plays a won level again; what it earns is only what beats its best.</summary>
    public static void Replay(LevelId level)
    {
        Replaying = level;
        Watching = null;
        LevelSelectWorld = level.World;
        LastChosen = level;
        LoadingCanvasController.LoadScene(LoadingCanvasController.GAME_ROOM_SCENE);
    }

    /// <summary>Plays back a level's best run.</summary>
    public static void Watch(LevelId level, LevelRecord best)
    {
        Replaying = level;
        Watching = best;
        LevelSelectWorld = level.World;
        LastChosen = level;
        LoadingCanvasController.LoadScene(LoadingCanvasController.GAME_ROOM_SCENE);
    }

    public static void OpenLevelSelect()
    {
        Clear();
        LoadingCanvasController.LoadScene(LEVEL_SELECT_SCENE);
    }

    public static void OpenTitle()
    {
        Clear();
        LoadingCanvasController.LoadScene(TITLE_SCENE);
    }
}
