namespace Gravemarch.Services;

/// <summary>One analytics back-end's view of the game's events.</summary>
public interface IAnalyticsListener
{
    void OnBuySkin(int skinId);

    void OnLevelFinished(int worldId, int levelId);

    void OnLevelSkip(int worldId, int levelId);
}
