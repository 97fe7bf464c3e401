using Gravemarch.Engine;

namespace Gravemarch.Services;

/// <summary>The one place gameplay reports analytics events; the SDKs stay behind the listener.</summary>
public static class AnalyticsController
{
    // A test may swap the run's listener; every run starts with the shipped chain.
    private sealed class RunState
    {
        public IAnalyticsListener Listener = AnalyticsListenerFactory.Create();
    }

    public static IAnalyticsListener listener
    {
        get => Runtime.Current.Service<RunState>().Listener;
        set => Runtime.Current.Service<RunState>().Listener = value;
    }

    public static void OnBuySkin(int skinId) => listener.OnBuySkin(skinId);

    public static void OnLevelFinished(int worldId, int levelId) => listener.OnLevelFinished(worldId, levelId);

    public static void OnLevelSkip(int worldId, int levelId) => listener.OnLevelSkip(worldId, levelId);
}
