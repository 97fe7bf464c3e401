using Gravemarch.Engine;

namespace Gravemarch.Services;

/// <summary>The one place gameplay reports analytics events; the SDKs stay behind the listener.</summary>
public static class AnalyticsController
{
    public static IAnalyticsListener listener = AnalyticsListenerFactory.Create();

    // A run in tests may swap the listener; the next run gets the shipped chain back.
    static AnalyticsController() => Runtime.RegisterStaticReset(() => listener = AnalyticsListenerFactory.Create());

    public static void OnBuySkin(int skinId) => listener.OnBuySkin(skinId);

    public static void OnLevelFinished(int worldId, int levelId) => listener.OnLevelFinished(worldId, levelId);

    public static void OnLevelSkip(int worldId, int levelId) => listener.OnLevelSkip(worldId, levelId);
}
