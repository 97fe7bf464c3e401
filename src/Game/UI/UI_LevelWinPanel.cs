using System.Collections;
using System.Globalization;
using Gravemarch.Engine;
using Gravemarch.Engine.UI;
using Gravemarch.Level;
using Gravemarch.Progress;
using Gravemarch.Services;
using Gravemarch.Skins;

namespace Gravemarch.UI;

/// <summary>
/// The panel of a won level: the stars one by one, the world's progress bar, the money earned and the bar
/// towards the next star skin, whose offer follows when the bar is full.
/// </summary>
public sealed class UI_LevelWinPanel : Component
{
    public CanvasPanelAnimation? panelAnimation;
    public UI_WinStar[] stars = [];
    public Text? levelDescriptionText;
    public UI_LevelProgress? levelProgress;
    public UI_UnlockSkinWithStarsPanel? unlockSkinPanelPrefab;
    public SceneObject? skinPanel;
    public Text? skinPercentText;
    public Image? skinPercentImage;
    public Text? coinsAmount;
    public SceneObject? NextButton;
    public float animationTime = 1f;

    /// <param name="starsAdded">Stars added to the total by this win, when fewer than <paramref name="starsGained"/> (a level played again).</param>
    public void Initialize(int currentWorldLevel, int maxWorldLevels, int currentAbsoluteLevel, int starsGained, int coins, int? starsAdded = null)
    {
        panelAnimation?.FadeIn();
        if (levelDescriptionText is not null) levelDescriptionText.text = string.Format(CultureInfo.InvariantCulture,
            Front.UI_LocalizedText.Format("WIN_LEVEL", "LEVEL{0}"), currentAbsoluteLevel + 1);
        StartRoutine(ShowStars(starsGained));
        levelProgress?.Initialize(maxWorldLevels, currentWorldLevel);
        if (coinsAmount is not null) coinsAmount.text = string.Format(CultureInfo.InvariantCulture, "+ {0}", coins);

        var total = UserPreferences.instance?.playerData.starsCount ?? 0;
        var before = total - (starsAdded ?? starsGained);
        // A skin reached at an earlier win and not taken then is offered again, until it is taken.
        if (SkinsManager.instance?.GetReachedStarsSkinNotOwned(before) is { } waiting)
        {
            OfferReachedSkin(1f, 1f, waiting);
            return;
        }
        var (previous, next) = SkinsManager.instance?.GetNextStarsUnlockedSkin(before) ?? (null, null);
        if (next is null)
        {
            skinPanel?.SetActive(false);
            return;
        }
        var low = previous?.starsToUnlock ?? 0;
        var high = next.starsToUnlock;
        OfferReachedSkin(SkinShare(before, low, high), SkinShare(total, low, high), next);
    }

    private void OfferReachedSkin(float from, float to, SkinData skin)
    {
        // With advertisements turned off the offer could never be taken: the bar fills, the level goes on as usual.
        if (to >= 1f && !AdsSettings.AdsOn)
        {
            ShowSkinShare(to);
            return;
        }
        StartRoutine(PercentFillAnimation(from, to, skin));
        if (to >= 1f) NextButton?.SetActive(false);
    }

    public static float SkinShare(int stars, int low, int high)
        => high == low ? 0f : Math.Clamp((float)(stars - low) / (high - low), 0f, 1f);

    /// <summary>Seconds a landed star's glow takes to fade before the panel may make way.</summary>
    public const float STARS_SETTLE = 0.9f;

    [NonSerialized] private bool starsShown;

    // A queued panel may wait its turn: its stars and bar play once it shows, not behind the panel before it.
    private IEnumerator WaitForEntrance()
    {
        if (panelAnimation is not null) yield return Wait.Until(() => !panelAnimation || panelAnimation.EntranceStarted);
    }

    public IEnumerator ShowStars(int starsGained)
    {
        yield return WaitForEntrance();
        yield return Wait.Seconds(0.2f);
        var count = Math.Min(starsGained, stars.Length);
        for (var i = 0; i < count; i++)
        {
            stars[i].ShowAnimation();
            yield return Wait.Seconds(0.15f);
        }
        starsShown = true;
    }

    public IEnumerator PercentFillAnimation(float from, float to, SkinData toUnlock)
    {
        ShowSkinShare(from);
        yield return WaitForEntrance();
        var step = 1f / animationTime;
        var t = 0f;
        while (t <= 1f)
        {
            ShowSkinShare(from + (to - from) * t);
            t += step * Time.deltaTime;
            yield return null;
        }
        ShowSkinShare(to);
        if (to >= 1f && unlockSkinPanelPrefab is not null)
        {
            // The stars land first; the offer then goes over the win panel, which makes way (the panel queue).
            yield return Wait.Until(() => starsShown);
            yield return Wait.Seconds(STARS_SETTLE);
            var offer = Instantiate(unlockSkinPanelPrefab);
            offer.Initialize(toUnlock);
        }
    }

    public void OnNextButtonPressed()
    {
        if (Front.PlaySession.Replaying is not null)
        {
            // A level played again leads back to where it was chosen.
            Front.PlaySession.OpenLevelSelect();
            return;
        }
        AdsHelper.AdsOnGameCompleted();
        Front.PlaySession.PlayOn();
    }

    private void ShowSkinShare(float v)
    {
        if (skinPercentImage is not null) skinPercentImage.fillAmount = v;
        if (skinPercentText is not null)
        {
            skinPercentText.text = string.Format(CultureInfo.InvariantCulture, "{0}%", Math.Round(v * 100f, MidpointRounding.ToEven));
        }
    }
}
