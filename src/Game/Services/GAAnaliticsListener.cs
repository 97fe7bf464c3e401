/*
 * Maps each game event to one GameAnalytics call, formatting ids in the invariant culture so that
 * event names do not vary with the player's locale.
 */
using System.Globalization;

namespace Gravemarch.Services;

/// <summary>Turns the game's events into game-analytics SDK calls.</summary>
public sealed class GAAnaliticsListener : IAnalyticsListener
{
    /// <summary>
    /// World 2, level 5 becomes "Level_Skip:2:5".
    /// </summary>
    public const string LEVEL_SKIP_EVENT = "Level_Skip:{0}:{1}";
    public const string BUY_SKIN_EVENT = "Buy Skin";
    public const string LEVEL_FAIL_EVENT = "Level_Fail";

    public void OnLevelFinished(int worldId, int levelId) =>
        GameAnalytics.NewProgressionEvent(GAProgressionStatus.Complete,
            worldId.ToString(CultureInfo.InvariantCulture), levelId.ToString(CultureInfo.InvariantCulture));

    public void OnLevelSkip(int worldId, int levelId) =>
        GameAnalytics.NewDesignEvent(string.Format(CultureInfo.InvariantCulture, LEVEL_SKIP_EVENT, worldId, levelId));

    /// <summary>
    /// The id is widened to the float that the value overload takes.
    /// </summary>
    public void OnBuySkin(int skinId) => GameAnalytics.NewDesignEvent(BUY_SKIN_EVENT, skinId);

    /// <summary>
    /// Not a member of IAnalyticsListener, so callers need this class's own type to reach it.
    /// </summary>
    public void OnAmmunitionDepleted(int levelId) => GameAnalytics.NewDesignEvent(LEVEL_FAIL_EVENT, levelId);
}
