/*
 * Passes each analytics event on to a list of listeners while being a listener itself, so callers
 * hold one object; the calls run in turn, and an exception from one listener keeps the later ones
 * from receiving that event.
 */
namespace Gravemarch.Services;

/// <summary>Hands each event to every listener, in the order they were added.</summary>
public sealed class AnalyticsListenersCompact : IAnalyticsListener
{
    public readonly List<IAnalyticsListener> analyticsListeners = new();

    public void AddListener(IAnalyticsListener? listener)
    {
        // Dropping null here lets the event loops call entries without a check.
        if (listener is null) return;
        analyticsListeners.Add(listener);
    }

    public void OnBuySkin(int skinId)
    {
        foreach (var listener in analyticsListeners) listener.OnBuySkin(skinId);
    }

    public void OnLevelFinished(int worldId, int levelId)
    {
        foreach (var listener in analyticsListeners) listener.OnLevelFinished(worldId, levelId);
    }

    public void OnLevelSkip(int worldId, int levelId)
    {
        foreach (var listener in analyticsListeners) listener.OnLevelSkip(worldId, levelId);
    }
}
