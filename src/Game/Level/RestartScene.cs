using Gravemarch.Engine;

namespace Gravemarch.Level;

/// <summary>
/// R restarts the level being played. Once the level is over (its panel up, progress already moved on), in
/// pause, under an open panel or the shop, R does nothing: the panels' own buttons say where to go.
/// </summary>
public sealed class RestartScene : Component, IUpdatable
{
    [NonSerialized] private bool restarting;

    public void Update()
    {
        if (restarting || !Input.GetKeyDown(Key.R) || !IsLevelInPlay()) return;
        restarting = true;
        // Counted like the pause panel's restart (and paced the same way), then the game room again.
        Services.AdsHelper.AdsOnRestartLevel();
    }

    public void ReloadScene() => LoadingCanvasController.LoadScene(LoadingCanvasController.GAME_ROOM_SCENE);

    private static bool IsLevelInPlay()
    {
        if (Time.timeScale == 0f || Front.MenuScreen.Top is not null || Front.MenuScreen.KeyHandledThisFrame) return false;
        if (Front.PlaySession.Watching is not null) return false;
        if (Core.InputBlocker.IsBlockingInput && UI.BackManager.instance is { } back && back.BackObjects.Count > 0) return false;
        var game = SceneObject.FindObjectOfType<GameController>();
        return game is not null && game.levelLayout is not null && !game.gameFinished;
    }
}
