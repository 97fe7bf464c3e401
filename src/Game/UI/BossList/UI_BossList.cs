using Gravemarch.Engine;
using Gravemarch.Engine.Content;
using Gravemarch.Engine.UI;
using Gravemarch.Level;
using Gravemarch.Progress;
using Gravemarch.Services;

namespace Gravemarch.UI;

/// <summary>
/// Shown after a boss level is won: the chest label, then every world's boss from the last world down to the
/// first, the boss just beaten crossed out before the player's eyes and the next world's boss lighting up.
/// </summary>
public sealed class UI_BossList : Component, IBossListPanel
{
    public const string NEW_LEVELS_SOON = "NewLevelsSoon";

    public CanvasPanelAnimation? panelAnimation;
    public AllWorldsData? allWorlds;
    public UI_BossLabel? BossLabel;
    public SceneObject? ChestLabel;
    /// <summary>The list's content; its layout places the labels in order.</summary>
    public RectTransform? ScrollRect;

    /// <summary>
    /// Loads every boss's picture, as the list will show them: a boss level calls this when it starts, so a
    /// window makes their art ahead with the level's instead of on the list's first frame.
    /// </summary>
    public static void LoadPictures(AllWorldsData? worlds)
    {
        if (worlds is null) return;
        Front.MenuKit.LoadAhead(worlds.worldDatas.Select(w => w?.bossData?.BossImage ?? ""));
    }

    /// <param name="currentBossDefeated">The id of the world whose boss was just beaten, plus 1.</param>
    public void Initialize(int currentBossDefeated)
    {
        var beaten = currentBossDefeated - 1;
        panelAnimation?.FadeIn();
        if (ScrollRect is null) Log.Error($"{SceneObject.Path} (UI_BossList): no list content (ScrollRect); the labels go under the list itself.");
        var content = ScrollRect?.Transform ?? Transform;
        if (ChestLabel is not null) Instantiate(ChestLabel, content);
        var worlds = allWorlds ?? Resources.Load<AllWorldsData>(AllWorldsData.PATH);
        if (allWorlds is null) Log.Error($"{SceneObject.Path} (UI_BossList): no world catalogue (allWorlds); the shipped one is used.");
        if (worlds is null || BossLabel is null)
        {
            Log.Error($"{SceneObject.Path} (UI_BossList): no {(worlds is null ? "world catalogue" : "label template (BossLabel)")}; the list shows no bosses.");
            return;
        }
        for (var i = worlds.worldDatas.Count - 1; i >= 0; i--)
        {
            var world = worlds.worldDatas[i];
            var label = Instantiate(BossLabel, content);
            var id = world.WorldId;
            if (id == beaten)
            {
                label.Initialize(world.bossData, BossLabelType.Current);
                label.AnimateCrossingOut();
            }
            else if (id == beaten + 1)
            {
                label.Initialize(world.bossData, BossLabelType.Default);
                label.AnimateActivating();
            }
            else label.Initialize(world.bossData, id < beaten ? BossLabelType.Defeated : BossLabelType.Default);
        }
    }

    public void OnNextButtonPressed()
    {
        AdsHelper.AdsOnGameCompleted();
        // The game room starts whatever level progress points at: the next world's first.
        Front.PlaySession.PlayOn();
    }
}
