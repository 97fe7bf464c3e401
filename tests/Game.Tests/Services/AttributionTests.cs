/*
 * Checks how the attribution SDK is started, both through the AttributionObject component and by
 * calling AttributionSdk.InitSDK directly. State is read from the static AttributionSdk, and the
 * log is captured before each start so that the messages can be checked, including that the key
 * does not appear in them.
 */
using Gravemarch.Engine;
using Gravemarch.Game.Tests.Progress;
using Gravemarch.Services;

namespace Gravemarch.Game.Tests.Services;

public sealed class AttributionTests : IDisposable
{
    /// <summary>
    /// Must match the devKey that AttributionSettings.Load returns, so a change in the settings
    /// needs the same change here.
    /// </summary>
    private const string SHIPPED_KEY = "Pk7gRtWm2xLbQz9sHfJc4e";

    private readonly GameFixture game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void The_object_survives_scene_loads_and_starts_the_sdk_from_its_settings_without_ever_logging_the_key()
    {
        using var log = Log.Capture();
        var obj = new SceneObject("AttributionObject");
        obj.AddComponent<AttributionObject>();
        game.Host.Step();

        // Being in this scene is what keeps the object alive when another scene is loaded.
        Assert.Equal("DontDestroyOnLoad", obj.Scene!.Name);
        Assert.Equal((true, true, true, "AttributionObject"),
            (AttributionSdk.IsStarted, AttributionSdk.IsDebug, AttributionSdk.HasDevKey, AttributionSdk.CallbackObjectName));
        Assert.Equal(SHIPPED_KEY, AttributionSettings.Load()!.devKey);
        Assert.Contains("Attribution: started in debug mode.", log.Messages);
        Assert.DoesNotContain(log.Messages, m => m.Contains(SHIPPED_KEY));
    }

    /// <summary>
    /// The first three cases are one character short, one too long, and the right length with a
    /// hyphen in it.
    /// </summary>
    [Theory]
    [InlineData("Pk7gRtWm2xLbQz9sHfJc4")]
    [InlineData("Pk7gRtWm2xLbQz9sHfJc4e1")]
    [InlineData("Pk7gRtWm2xLb-z9sHfJc4e")]
    [InlineData("")]
    public void A_key_that_is_not_22_letters_and_digits_leaves_the_sdk_stopped_and_is_not_logged(string key)
    {
        using var log = Log.Capture();
        AttributionSdk.InitSDK(key, "AttributionObject");

        Assert.False(AttributionSdk.IsStarted);
        // Compares the whole log, so an additional message would fail the test too.
        Assert.Equal(["Attribution: the developer key is not valid; the SDK is not started."], log.Messages);
    }

    [Fact]
    public void A_missing_callback_object_is_warned_about_and_the_sdk_still_starts()
    {
        using var log = Log.Capture();
        AttributionSdk.InitSDK(SHIPPED_KEY, "Nobody");

        Assert.True(AttributionSdk.IsStarted);
        Assert.Contains("Attribution: no scene object named 'Nobody' receives the SDK's callbacks.", log.Messages);
    }
}
