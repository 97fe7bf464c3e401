/*
 * Checks single panels away from the queue's ordering rules: the timing, input and events of the
 * shared fade animation, and the contents of the lose and win panels. PlainPanel builds an
 * animated panel by hand in its hidden state, while Spawn instantiates a real template from the
 * resources. The animation tests advance the game by short, exact times, so their ranges depend on
 * the default delay and duration.
 */
using Gravemarch.Engine;
using Gravemarch.Engine.Content;
using Gravemarch.Engine.UI;
using Gravemarch.Game.Tests.Progress;
using Gravemarch.UI;

namespace Gravemarch.Game.Tests.UI;

public sealed class PanelTests : IDisposable
{
    private readonly GameFixture game = new();

    public void Dispose() => game.Dispose();

    /// <summary>A panel with every animation setting at its default.</summary>
    private static CanvasPanelAnimation PlainPanel()
    {
        var root = new SceneObject("Panel");
        root.AddComponent<Canvas>();
        root.AddComponent<CanvasGroup>();
        var content = new SceneObject("Content").AddComponent<RectTransform>();
        content.Transform.SetParent(root.Transform);
        var panel = root.AddComponent<CanvasPanelAnimation>();
        panel.content = content;
        // Puts the panel in its hidden state, alpha 0 and content scale 0.7, which is where the
        // fade starts.
        panel.SetAnimationProgress(0f);
        return panel;
    }

    /// <summary>
    /// Both null-forgiving marks are assumptions: a wrong path or a template without the component
    /// on its root shows up as a null failure in the calling test.
    /// </summary>
    private static T Spawn<T>(string template) where T : Component
        => EngineObject.Instantiate(Resources.Load<SceneObject>(template)!).GetComponent<T>()!;

    [Fact]
    public void A_panel_with_the_defaults_shows_after_a_tenth_and_takes_input_only_when_fully_shown()
    {
        var panel = PlainPanel();
        var group = panel.GetComponent<CanvasGroup>()!;
        var shown = 0;
        panel.OnPanelShow.AddListener(() => shown++);
        var content = panel.content!;
        Assert.Equal((0f, 0.7f), (group.alpha, content.Transform.LocalScale.X));

        panel.FadeIn();
        game.Host.RunFor(0.1f);
        // The default delay has just run out, so nothing may be visible yet.
        Assert.Equal(0f, group.alpha, 3);
        game.Host.RunFor(0.2f);
        Assert.InRange(group.alpha, 0.3f, 0.8f);
        Assert.False(group.interactable);
        // 0.47 seconds have passed in all. The fade is over by then, and the exact comparison
        // demands that it ends on 1 rather than near it.
        game.Host.RunFor(0.17f);
        Assert.Equal((1f, 1f), (group.alpha, content.Transform.LocalScale.X));
        Assert.True(group.interactable);
        Assert.Equal(1, shown);
    }

    [Fact]
    public void Hiding_during_a_show_starts_from_where_it_was_and_never_fires_shown()
    {
        var panel = PlainPanel();
        var shown = 0;
        var hidden = 0;
        panel.OnPanelShow.AddListener(() => shown++);
        panel.OnPanelHide.AddListener(() => hidden++);
        panel.FadeIn();
        game.Host.RunFor(0.25f);
        var mid = panel.AnimationProgress;
        // Makes sure the show was really interrupted midway; at either end the checks below would
        // prove little.
        Assert.InRange(mid, 0.1f, 0.9f);
        panel.FadeOut();
        game.Host.RunFor(0.12f);
        // A hide that first jumped to fully shown would land far above mid, and one that jumped to
        // hidden far below it.
        Assert.InRange(panel.AnimationProgress, mid - 0.2f, mid + 0.01f);
        game.Host.RunFor(0.5f);
        // The interrupted show reports nothing, the hide reports once, and the panel ends fully
        // hidden.
        Assert.Equal((0, 1, 0f), (shown, hidden, panel.AnimationProgress));
        Assert.False(panel.Visible);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_lose_panel_shows_skip_only_when_a_rewarded_video_is_ready(bool loaded)
    {
        // The fake must be installed before the panel is spawned, so that the panel finds the
        // chosen answer when it sets up its button.
        Services.FakeAds.Install().RewardedAdLoaded = loaded;
        var lost = Spawn<UI_LevelLostPanel>("Prefabs/UI/LevelLostPanel");
        game.Host.Step();
        Assert.Equal(loaded, lost.skipButton!.ActiveSelf);
    }

    /// <summary>
    /// The expected fill is completed / (levels - 1), limited to 1. With 10 levels and 4 done it is
    /// 4 / 9, with 3 levels and 1 done 1 / 2, and with all 10 done 10 / 9 is cut to 1.
    /// </summary>
    [Theory]
    [InlineData(10, 4, 4f / 9f)]
    [InlineData(10, 10, 1f)]
    [InlineData(3, 1, 0.5f)]
    public void The_progress_bar_marks_done_next_and_locked_levels_with_the_boss_last(int levels, int completed, float fill)
    {
        var bar = Spawn<UI_LevelWinPanel>("Prefabs/UI/LevelWinPanel").levelProgress!;
        bar.Initialize(levels, completed);

        Assert.Equal(levels, bar.levelsIcons.Count);
        for (var i = 0; i < levels; i++)
        {
            // Levels count from 0, so the index equal to completed is the next one to play. When
            // all are completed no index matches and no icon is Unlocked.
            var expected = i < completed ? LevelProgress.Completed : i == completed ? LevelProgress.Unlocked : LevelProgress.Locked;
            Assert.Equal(expected, bar.levelsIcons[i].LevelProgress);
            var sprite = bar.levelsIcons[i].iconImage!.sprite!;
            Assert.Contains(i == levels - 1 ? "Boss" : "Level", sprite.Path);
            // Sprite paths end in the name of the state, so renaming a LevelProgress value or a
            // sprite breaks this check.
            Assert.EndsWith(expected.ToString(), sprite.Path);
        }
        Assert.Equal(fill, bar.progressFillImage!.fillAmount, 5);
    }
}
