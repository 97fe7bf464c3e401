/*
 * Checks how queued panels share the screen, by running real fades in the game host and sampling
 * their progress. Panel builds a minimal queued panel, and RunWatching steps the game frame by
 * frame and reports each frame where two panels are visible together. Tests call FadeIn and
 * FadeOut in a chosen order, run long enough for the transitions, and compare final progress,
 * where 0 is hidden and 1 fully shown. The last test plays a real won level and records the order
 * in which its panels appear.
 */
using Gravemarch.Engine;
using Gravemarch.Engine.Tweening;
using Gravemarch.Engine.UI;
using Gravemarch.Game.Tests.Progress;
using Gravemarch.Level;
using Gravemarch.UI;

namespace Gravemarch.Game.Tests.UI;

/// <summary>One panel on screen at a time: entrances and exits run alone, covered panels step aside fully.</summary>
public sealed class PanelQueueTests : IDisposable
{
    private readonly GameFixture game = new();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// The canvas, the group and the content are in place before the panel component is added. The
    /// queue settings are set before FadeIn, the call that asks for the screen.
    /// </summary>
    private static CanvasPanelAnimation Panel(string name, PanelEntry how = PanelEntry.AfterCurrent, bool destroyOnHide = false)
    {
        var root = new SceneObject(name);
        root.AddComponent<Canvas>();
        root.AddComponent<CanvasGroup>();
        var content = new SceneObject("Content").AddComponent<RectTransform>();
        content.Transform.SetParent(root.Transform);
        var panel = root.AddComponent<CanvasPanelAnimation>();
        panel.content = content;
        panel.queued = true;
        panel.queueEntry = how;
        panel.destroyOnHide = destroyOnHide;
        return panel;
    }

    /// <summary>Runs the game, noting every frame in which more than one of the panels could be seen.</summary>
    private List<string> RunWatching(float seconds, params CanvasPanelAnimation[] panels)
    {
        var overlaps = new List<string>();
        var end = game.Host.Now + seconds;
        // Sampling after each single step matters: an overlap that lasts one frame in the middle
        // of a transition would be missed by checking only at the end.
        while (game.Host.Now < end)
        {
            game.Host.Step();
            // The test on p itself skips panels destroyed during the run, so their progress is not
            // read. Anything above 0 counts as visible, even a panel that has barely begun to
            // enter.
            var seen = panels.Where(p => p && p.AnimationProgress > 0f).Select(p => $"{p.Name}={p.AnimationProgress:0.00}").ToList();
            if (seen.Count > 1) overlaps.Add($"{game.Host.Now:0.00}s: {string.Join(", ", seen)}");
        }
        return overlaps;
    }

    [Fact]
    public void A_panel_waits_for_the_one_on_screen_to_leave_and_enters_after_its_exit()
    {
        var first = Panel("First");
        var second = Panel("Second");
        first.FadeIn();
        second.FadeIn();
        Assert.Empty(RunWatching(1f, first, second));
        Assert.Equal((1f, 0f), (first.AnimationProgress, second.AnimationProgress));
        // Zero progress alone could also mean an entrance still in its delay; this shows that the
        // second panel has not been let in at all.
        Assert.False(second.EntranceStarted);

        first.FadeOut();
        Assert.Empty(RunWatching(0.3f, first, second));
        // 0.3 seconds after the first panel was told to leave, the second is still fully hidden,
        // so its entrance is not run against the other's exit.
        Assert.Equal(0f, second.AnimationProgress);
        Assert.Empty(RunWatching(1f, first, second));
        Assert.Equal((0f, 1f), (first.AnimationProgress, second.AnimationProgress));
        Assert.Same(second, PanelQueue.Current.OnScreen);
    }

    [Fact]
    public void A_panel_over_another_waits_for_its_entrance_then_covers_it_and_gives_it_back_on_leaving()
    {
        var below = Panel("Below");
        var over = Panel("Over", PanelEntry.OverCurrent);
        below.FadeIn();
        // 0.2 seconds stop partway through the entrance of the panel below, so the other request
        // arrives during a transition.
        game.Host.RunFor(0.2f);
        over.FadeIn();
        // The entrance under way finishes first; then the panel below leaves fully; then the one over it enters.
        Assert.Empty(RunWatching(0.3f, below, over));
        Assert.Equal((1f, 0f), (below.AnimationProgress, over.AnimationProgress));
        Assert.Empty(RunWatching(1.2f, below, over));
        Assert.Equal((0f, 1f), (below.AnimationProgress, over.AnimationProgress));
        // A covered panel is not just transparent: its canvas is switched off until it comes back.
        Assert.False(below.GetComponent<Canvas>()!.Enabled);

        over.FadeOut();
        Assert.Empty(RunWatching(1.2f, below, over));
        Assert.Equal((1f, 0f), (below.AnimationProgress, over.AnimationProgress));
    }

    [Fact]
    public void A_panel_over_another_comes_before_panels_waiting_for_a_free_screen()
    {
        var shown = Panel("Shown");
        shown.FadeIn();
        game.Host.RunFor(0.6f);
        var later = Panel("Later");
        var over = Panel("Over", PanelEntry.OverCurrent);
        // The ordinary panel asks first, so order of arrival alone would favour it. The other one
        // still wins, because its entry is OverCurrent.
        later.FadeIn();
        over.FadeIn();
        Assert.Empty(RunWatching(1.2f, shown, later, over));
        Assert.Equal(1f, over.AnimationProgress);

        // The covered panel comes back before the waiting one gets the screen.
        over.FadeOut();
        Assert.Empty(RunWatching(1.2f, shown, later, over));
        Assert.Equal((1f, 0f), (shown.AnimationProgress, later.AnimationProgress));
        shown.FadeOut();
        Assert.Empty(RunWatching(1.2f, shown, later, over));
        Assert.Equal(1f, later.AnimationProgress);
    }

    /// <summary>
    /// These strings select the branches of the switch below. The last one has no case of its own
    /// and reaches the default branch, as would any misspelt or newly added string.
    /// </summary>
    public static TheoryData<string> WaysToGo => new() { "fade out while waiting", "destroyed while waiting", "destroyed on screen", "covered, then faded out" };

    [Theory]
    [MemberData(nameof(WaysToGo))]
    public void A_panel_that_goes_before_or_during_its_turn_frees_the_screen_for_the_next(string way)
    {
        var a = Panel("A");
        var b = Panel("B", destroyOnHide: true);
        var c = Panel("C");
        a.FadeIn();
        // A is fully shown before the chosen way begins, so B and C have to wait behind it.
        game.Host.RunFor(0.6f);
        switch (way)
        {
            case "fade out while waiting":
                b.FadeIn();
                c.FadeIn();
                // B gives up its place before its turn, so when A leaves the screen must go
                // straight to C.
                b.FadeOut();
                a.FadeOut();
                break;
            case "destroyed while waiting":
                b.FadeIn();
                c.FadeIn();
                EngineObject.Destroy(b.SceneObject);
                a.FadeOut();
                break;
            case "destroyed on screen":
                c.FadeIn();
                // A never runs an exit here; the queue has to notice that the panel on screen no
                // longer exists.
                EngineObject.Destroy(a.SceneObject);
                break;
            default:
                var over = Panel("Over", PanelEntry.OverCurrent);
                over.FadeIn();
                c.FadeIn();
                // Enough time for A to step aside and the covering panel to enter, so that A is
                // hidden but still due to come back.
                game.Host.RunFor(1.2f);
                // A is dismissed while covered. When the covering panel then leaves, the screen
                // must pass to C and not return to A.
                a.FadeOut();
                over.FadeOut();
                break;
        }
        Assert.Empty(RunWatching(1.5f, a, b, c));
        Assert.Equal(1f, c.AnimationProgress);
        // A destroyed B converts to false, which keeps EntranceStarted from being read on it; a B
        // that still exists must not have begun to enter.
        Assert.False(b && b.EntranceStarted);
    }

    [Fact]
    public void A_screen_that_holds_the_queue_keeps_panels_back_until_it_closes()
    {
        var shop = new SceneObject("Shop");
        // Occupy returns a handle that keeps the screen taken until it is disposed. The owner is a
        // plain object here, not a panel.
        var held = PanelQueue.Occupy(shop);
        var panel = Panel("Win");
        panel.FadeIn();
        game.Host.RunFor(1f);
        Assert.Equal(0f, panel.AnimationProgress);
        held.Dispose();
        game.Host.RunFor(0.6f);
        Assert.Equal(1f, panel.AnimationProgress);

        // A held screen that is destroyed without letting go holds nothing.
        var other = Panel("Lose");
        // The handle is dropped on purpose: only the destruction of its owner can free the queue
        // in this half of the test.
        PanelQueue.Occupy(new SceneObject("Gone"));
        panel.FadeOut();
        other.FadeIn();
        EngineObject.Destroy(SceneObject.Find("Gone")!);
        game.Host.RunFor(1.2f);
        Assert.Equal(1f, other.AnimationProgress);
    }

    [Fact]
    public void A_panel_whose_entrance_never_ends_holds_the_queue_only_for_a_while_and_says_so()
    {
        // The capture has to be running before the wait begins, because the warning is logged
        // while the host runs.
        using var log = Log.Capture();
        var stuck = Panel("Stuck");
        var next = Panel("Next", PanelEntry.OverCurrent);
        stuck.FadeIn();
        game.Host.RunFor(0.2f);
        // Stopping the tweens 0.2 seconds in freezes the entrance halfway, so it can never reach
        // its end by itself.
        Tween.Stop(stuck.SceneObject);
        next.FadeIn();
        // The wait covers the full limit, then leaves 1.5 seconds for the stuck panel to be moved
        // aside and the next one to enter.
        game.Host.RunFor(PanelQueue.TRANSITION_LIMIT + 1.5f);
        Assert.Equal(1f, next.AnimationProgress);
        Assert.Contains(log.Messages, l => l.Contains("'Stuck'") && l.Contains("to enter"));
    }

    [Fact]
    public void A_panel_outside_the_queue_shows_at_once()
    {
        var shown = Panel("Shown");
        shown.FadeIn();
        game.Host.RunFor(0.6f);
        var free = Panel("Free");
        free.queued = false;
        free.FadeIn();
        // No frame has run since FadeIn, so the entrance began inside the call itself without
        // asking the queue.
        Assert.True(free.EntranceStarted);
        game.Host.RunFor(0.6f);
        // Both panels are fully visible together, which is allowed because only one of them is
        // queued.
        Assert.Equal((1f, 1f), (shown.AnimationProgress, free.AnimationProgress));
    }

    [Fact]
    public void A_won_level_shows_the_celebration_the_win_panel_and_the_skin_offer_one_at_a_time()
    {
        // 7 stars before, 3 won on the first level: the first star skin (10) is reached and offered.
        game.StartUp().playerData.starsCount = 7;
        game.Host.LoadScene(LoadingCanvasController.GAME_ROOM_SCENE);
        game.Host.RunFor(0.5f);
        var controller = SceneObject.FindObjectOfType<GameController>()!;
        game.Host.Pointer.Press(game.Host.Now + 0.5);
        game.Host.Pointer.Release(game.Host.Now + 3.0);
        Assert.True(game.Host.RunUntil(() => controller.gameFinished, 10f));

        var overlaps = new List<string>();
        var seenNames = new List<string>();
        UI_UnlockSkinWithStarsPanel? offer = null;
        var panels = new List<CanvasPanelAnimation>();
        var end = game.Host.Now + 12f;
        // Ends as soon as the offer is fully shown, or after 12 seconds. The offer is tested first
        // because it stays null until its panel exists.
        while (game.Host.Now < end && !(offer && offer!.panelAnimation!.AnimationProgress == 1f))
        {
            game.Host.Step();
            // Searched again in each frame, since panels are created while the sequence runs.
            SceneObject.FindObjectsOfType(panels);
            // Panels outside the queue may be visible beside a queued one, so they are left out of
            // the overlap check.
            var seen = panels.Where(p => p.queued && p.AnimationProgress > 0f).Select(p => p.Name).ToList();
            if (seen.Count > 1) overlaps.Add($"{game.Host.Now:0.00}s: {string.Join(", ", seen)}");
            // A name is added only when it differs from the last one, so a panel visible for many
            // frames counts once, while one that came back after another would be listed again and
            // break the count of three.
            foreach (var name in seen)
                if (seenNames.Count == 0 || seenNames[^1] != name) seenNames.Add(name);
            offer ??= SceneObject.FindObjectOfType<UI_UnlockSkinWithStarsPanel>();
        }
        Assert.Empty(overlaps);
        Assert.True(offer && offer!.panelAnimation!.AnimationProgress == 1f, "the offer never showed");
        Assert.Equal(3, seenNames.Count);
        // Instances made from templates may carry a "(Clone)" suffix, which is removed so that the
        // names compare by template.
        Assert.Equal(["Banner", "LevelWinPanel", "UnlockSkinPanel"], seenNames.Select(n => n.Replace("(Clone)", "").Trim()));
    }
}
