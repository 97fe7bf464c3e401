using Gravemarch.Engine;
using Gravemarch.UI;

namespace Gravemarch.Level;

/// <summary>Makes the end-of-level screens and the celebration from the templates set in the game room.</summary>
public sealed class EndGamePanelFactory : Component
{
    public const float CELEBRATION_TIME = 1.5f;

    public UI_LevelWinPanel? winPanelPref;
    public UI_LevelLostPanel? losePanelPref;

    /// <summary>The boss list template; its root carries a component that is an <see cref="IBossListPanel"/>.</summary>
    public SceneObject? bossListPrefab;

    public SceneObject? awesomeExplosion;
    public SceneObject? awesomeExplosionBoss;

    public bool HasBossList => bossListPrefab is not null && bossListPrefab.GetComponent<IBossListPanel>() is not null;

    /// <param name="starsAdded">Stars the win added to the total (a level played again adds only those above its best); the score when null.</param>
    public UI_LevelWinPanel? CreateWinPanel(int currentWorldLevel, int maxWorldLevel, int currentAbsoluteLevel, int score, int coins, int? starsAdded = null)
    {
        if (winPanelPref is null) return null;
        var panel = Instantiate(winPanelPref);
        panel.Initialize(currentWorldLevel + 1, maxWorldLevel, currentAbsoluteLevel, score, coins, starsAdded);
        return panel;
    }

    public UI_LevelLostPanel? CreateLosePanel() => losePanelPref is null ? null : Instantiate(losePanelPref);

    public void CreateAwesomeExplosion(bool isBoss, out float animationTime)
    {
        animationTime = CELEBRATION_TIME;
        var template = isBoss ? awesomeExplosionBoss : awesomeExplosion;
        if (template is not null) Instantiate(template);
    }

    /// <summary>Readies what the boss list shows (see <see cref="UI.UI_BossList.LoadPictures"/>).</summary>
    public void PrepareBossList(Progress.AllWorldsData? worlds)
    {
        if (HasBossList) UI_BossList.LoadPictures(worlds);
    }

    public void CreateBossList(int currentBossId)
    {
        if (bossListPrefab is null)
        {
            Log.Error("The game room has no boss list template; the boss level ends without it.");
            return;
        }
        var list = Instantiate(bossListPrefab);
        var panel = list.GetComponent<IBossListPanel>();
        if (panel is null) Log.Error($"The boss list template '{bossListPrefab.Name}' has no boss list component.");
        else panel.Initialize(currentBossId + 1);
    }
}
