using System.Collections;
using Gravemarch.Engine;
using Gravemarch.Localization;
using Gravemarch.Progress;
using Gravemarch.Services;
using Gravemarch.Skins;

namespace Gravemarch.Level;

/// <summary>The first scene: creates the long-lived managers, waits for the player record, counts the start and moves on.</summary>
public sealed class LoadingSceneController : Component
{
    protected override void Start() => StartRoutine(StartGame());

    private IEnumerator StartGame()
    {
        GameAnalytics.Initialize();
        var prefs = UserPreferences.instance;
        _ = Globals.instance;
        _ = LanguageController.instance;
        _ = SkinsManager.instance;
        if (prefs is null) yield break;
        yield return prefs.InitializePlayerData();
        prefs.playerData.gameRuns += 1;
        prefs.Save();
        // A level chosen for development opens even when the record has every level done.
        var closing = prefs.playerData.allLevelsCompleted && LevelPosition.ChosenLevel is null;
        LoadingCanvasController.LoadScene(closing ? LoadingCanvasController.NEW_LEVELS_SOON_SCENE : LoadingCanvasController.GAME_ROOM_SCENE);
    }
}
