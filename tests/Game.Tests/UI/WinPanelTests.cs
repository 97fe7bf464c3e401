/*
 * Opens the level-win panel for a chosen star total and gain, then advances the headless clock and
 * reads back the texts, star images, skin bar, Next button and skin offer. Open does the shared
 * setup: it starts the game, stores the stars, unlocks earlier skins and only then initialises the
 * panel. The tests differ in where the total falls against the skin thresholds, which decides
 * between a partly filled bar, an offer and a hidden skin area. Checks on timing depend on the
 * clock having moved only as far as the test says.
 */
using Gravemarch.Engine;
using Gravemarch.Engine.Content;
using Gravemarch.Game.Tests.Progress;
using Gravemarch.Services;
using Gravemarch.Skins;
using Gravemarch.UI;

namespace Gravemarch.Game.Tests.UI;

public sealed class WinPanelTests : IDisposable
{
    private readonly GameFixture game = new();

    public void Dispose() => game.Dispose();

    // Star skins reached before this win were taken then, unless a test says otherwise.
    private UI_LevelWinPanel Open(int totalStars, int gained, int absoluteLevel = 0, bool earlierSkinsTaken = true)
    {
        game.StartUp().playerData.starsCount = totalStars;
        var skins = SkinsManager.instance!;
        if (earlierSkinsTaken)
        {
            // The total already includes this win, so the count before it is totalStars - gained.
            // For Open(25, 3) that is 22: the 10-star skin is unlocked here and the 25-star one
            // stays open to be offered.
            foreach (var skin in skins.AllSkins.Where(s => s.SkinUnlockType == SkinUnlockType.Stars && s.starsToUnlock <= totalStars - gained))
                skins.UnlockSkin(skin);
        }
        var panel = EngineObject.Instantiate(Resources.Load<SceneObject>("Prefabs/UI/LevelWinPanel")!).GetComponent<UI_LevelWinPanel>()!;
        // The level index counts from zero while the text counts from one, so 0 reads LEVEL1 and 6
        // reads LEVEL7. The last argument is the money, shown as "+ 10".
        panel.Initialize(1, 3, absoluteLevel, gained, 10);
        return panel;
    }

    [Fact]
    public void Stars_start_one_by_one_and_the_texts_name_the_level_and_money()
    {
        var panel = Open(3, 3);
        Assert.Equal("LEVEL1", panel.levelDescriptionText!.text);
        Assert.Equal("+ 10", panel.coinsAmount!.text);

        // A star counts as started from the first frame in which its shine is at all visible.
        bool Started(int i) => panel.stars[i].shineStarImage!.color.a > 0f;
        var startedAt = new double?[3];
        var t0 = game.Host.Now;
        game.Host.RunUntil(() =>
        {
            // The ??= keeps the first time seen: the right side gives null until the star starts,
            // and later frames can't overwrite a stored time.
            for (var i = 0; i < 3; i++) startedAt[i] ??= Started(i) ? game.Host.Now - t0 : null;
            return startedAt[2] is not null;
        }, 2f);
        // The first star is due 0.2 s after opening and the others 0.15 s apart. The ranges leave
        // room for the clock moving in whole frames.
        Assert.InRange(startedAt[0]!.Value, 0.2, 0.25);
        Assert.InRange(startedAt[1]!.Value - startedAt[0]!.Value, 0.13, 0.17);
        Assert.InRange(startedAt[2]!.Value - startedAt[1]!.Value, 0.13, 0.17);
        game.Host.RunFor(1.5f);
        Assert.All(panel.stars, s => Assert.Equal(1f, s.unlockedStarImage!.color.a, 3));
    }

    [Fact]
    public void With_no_star_earned_no_star_animates()
    {
        var panel = Open(0, 0, absoluteLevel: 6);
        game.Host.RunFor(2f);
        Assert.Equal("LEVEL7", panel.levelDescriptionText!.text);
        Assert.All(panel.stars, s => Assert.Equal(0f, s.unlockedStarImage!.color.a));
    }

    [Fact]
    public void Reaching_a_star_skin_fills_the_bar_hides_next_and_offers_the_skin()
    {
        // Star skins at 10 and 25: 22 → 25 stars.
        var panel = Open(25, 3);
        game.Host.Step();
        // The bar measures progress from the previous threshold, not from zero: (22 - 10) / (25 -
        // 10) = 0.8. The range allows for the little that the first frame may add.
        Assert.InRange(panel.skinPercentImage!.fillAmount, 0.79f, 0.82f);
        Assert.False(panel.NextButton!.ActiveSelf);
        game.Host.RunFor(panel.animationTime + 0.2f);
        Assert.Equal("100%", panel.skinPercentText!.text);
        // The offer comes once the stars have landed, and enters only when the win panel has left the screen.
        Assert.True(game.Host.RunUntil(() => SceneObject.FindObjectOfType<UI_UnlockSkinWithStarsPanel>() is not null, 3f));
        var offer = SceneObject.FindObjectOfType<UI_UnlockSkinWithStarsPanel>()!;
        Assert.Equal("Pirate", offer.ToUnlock!.SkinName);
        // The offer object exists before its entrance begins, so finding it is not enough; the win
        // panel's visibility is checked at the moment the entrance starts.
        Assert.True(game.Host.RunUntil(() => offer.panelAnimation!.EntranceStarted, 1f));
        Assert.False(panel.panelAnimation!.Visible);
        Assert.Equal(0f, offer.noThanksButton!.Transform.LocalScale.X);
        game.Host.RunFor(3.2f);
        // The button is caught while it grows from zero. The upper bound above 1 permits an
        // overshoot before it settles at exactly 1 below.
        Assert.InRange(offer.noThanksButton.Transform.LocalScale.X, 0.01f, 1.2f);
        game.Host.RunFor(0.6f);
        Assert.Equal(1f, offer.noThanksButton.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void A_star_short_of_a_skin_fills_part_of_the_bar_and_keeps_next()
    {
        var panel = Open(9, 1);
        game.Host.RunFor(panel.animationTime + 0.2f);
        // Below the first threshold the bar counts from zero, so 9 of 10 stars is 90%.
        Assert.Equal("90%", panel.skinPercentText!.text);
        Assert.True(panel.NextButton!.ActiveSelf);
        Assert.Null(SceneObject.FindObjectOfType<UI_UnlockSkinWithStarsPanel>());
    }

    [Fact]
    public void Past_the_last_star_skin_the_skin_area_is_hidden()
    {
        // 60 stars lie beyond the last star threshold of 25, so there is no next skin to show
        // progress for.
        var panel = Open(60, 3);
        Assert.False(panel.skinPanel!.ActiveSelf);
        Assert.True(panel.NextButton!.ActiveSelf);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_reached_skin_not_taken_is_offered_again_at_the_next_win_unless_ads_are_off(bool adsOn, bool offered)
    {
        // The 10-star skin was reached at 10 and declined; this win goes from 11 to 12.
        AdsSettings.OffForRun = !adsOn;
        // Leaving the 10-star skin locked makes it the bar's target, hence 100% below. Had it been
        // taken, 12 stars would stand at 2 of the 15 towards the next skin.
        var panel = Open(12, 1, earlierSkinsTaken: false);
        game.Host.RunFor(panel.animationTime + 0.2f);
        Assert.Equal("100%", panel.skinPercentText!.text);
        Assert.Equal(!offered, panel.NextButton!.ActiveSelf);
        // A timeout is a valid outcome here: RunUntil returns false after 3 s and the offer stays
        // null, which the ads-off row expects.
        var offer = game.Host.RunUntil(() => SceneObject.FindObjectOfType<UI_UnlockSkinWithStarsPanel>() is not null, 3f)
            ? SceneObject.FindObjectOfType<UI_UnlockSkinWithStarsPanel>() : null;
        Assert.Equal(offered, offer is not null);
        if (offer is not null) Assert.Equal(10, offer.ToUnlock!.starsToUnlock);
    }
}
