using System.Collections;
using Gravemarch.Engine;
using Gravemarch.Localization;
using Gravemarch.Progress;
using Gravemarch.Services;
using Gravemarch.Skins;

namespace Gravemarch.Level;

/// <summary>The first scene: creates the long-lived managers, waits for the player record, counts the start and opens the title.</summary>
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
        _ = Front.LevelRecords.instance;
        if (prefs is null) yield break;
        yield return prefs.InitializePlayerData();
        prefs.playerData.gameRuns += 1;
        prefs.Save();
        // Kept orders are applied to the record, so the publisher SDK starts once the record is there.
        Services.Publisher.PublisherStartup.Start();
        Front.GameSettings.ApplyWindow();
        // A level chosen on the command line opens at once; otherwise the title, whose Continue plays the saved position.
        LoadingCanvasController.LoadScene(LevelPosition.ChosenLevel is not null ? LoadingCanvasController.GAME_ROOM_SCENE : Front.PlaySession.TITLE_SCENE);
    }
}
