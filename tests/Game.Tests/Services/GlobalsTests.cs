/*
 * Checks the values that Globals takes from the running platform and those it sets or holds at
 * start-up. A fresh headless host is made for each case, and the tests arrange the surroundings
 * first, then read Globals.instance and inspect the result.
 */
using Gravemarch.Engine;
using Gravemarch.Services;

namespace Gravemarch.Game.Tests.Services;

public sealed class GlobalsTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(GamePlatform.Desktop, false, false, false)]
    [InlineData(GamePlatform.Android, true, false, true)]
    [InlineData(GamePlatform.IOS, true, true, true)]
    public void Platform_fields_follow_the_running_platform(GamePlatform platform, bool iap, bool ios, bool linked)
    {
        // The platform must be set before Globals.instance is read, because the fields are
        // expected to match it from then on.
        Globals.RunningPlatform = platform;
        var g = Globals.instance!;
        Assert.Equal(iap, g.iapEnabled);
        Assert.Equal(ios, g.ios);
        var expectedLink = platform switch
        {
            GamePlatform.Android => g.ourGamesLink_Android,
            GamePlatform.IOS => g.ourGamesLink_IOS,
            _ => "",
        };
        Assert.Equal(expectedLink, g.ourGamesLink);
        Assert.Equal(linked, g.ourGamesLink.Length > 0);
        Assert.Equal(37, g.applicationId);
        Assert.Equal("", g.RateAppLink);
    }

    [Fact]
    public void Start_up_asks_for_sixty_frames_and_keeps_the_pacing_values()
    {
        // Starting from 30 proves that reading the instance is what raises the rate to 60.
        Gravemarch.Engine.Rendering.Display.targetFrameRate = 30;
        _ = Globals.instance;
        Assert.Equal(60, Gravemarch.Engine.Rendering.Display.targetFrameRate);
        Assert.Equal((4, 3, 3), (Globals.ShowAdsAfter, Globals.ShowAdsFrequency, Globals.RestartAdsFrequency));
    }
}
