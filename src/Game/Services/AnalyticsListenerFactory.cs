namespace Gravemarch.Services;

/// <summary>Builds the listener chain: every analytics back-end the game reports to.</summary>
public static class AnalyticsListenerFactory
{
    public static IAnalyticsListener Create()
    {
        var compact = new AnalyticsListenersCompact();
        compact.AddListener(new GAAnaliticsListener());
        return compact;
    }
}
