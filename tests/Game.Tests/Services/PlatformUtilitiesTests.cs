/*
 * Checks how the location permission is decided on the desktop and on Android. AndroidUtilities
 * asks through an IAndroidNativeBridge, so a fake bridge supplies the API level and the permission
 * result and lists the calls made. PlatformUtilities picks the implementation from the running
 * platform, which the last test sets together with the bridge before asking.
 */
using Gravemarch.Game.Tests.Progress;
using Gravemarch.Services;

namespace Gravemarch.Game.Tests.Services;

public sealed class PlatformUtilitiesTests : IDisposable
{
    private readonly GameFixture game = new();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Answers with the given API level and permission result, and records each call before
    /// answering, so both the order and the number of calls can be checked.
    /// </summary>
    private sealed class FakeAndroid(int sdk, int permissionResult) : IAndroidNativeBridge
    {
        public List<string> Calls { get; } = new();

        public int GetStaticIntField(string className, string fieldName)
        {
            Calls.Add($"{className}.{fieldName}");
            return sdk;
        }

        public object? GetPlayerStaticField(string fieldName)
        {
            Calls.Add(fieldName);
            return "activity";
        }

        public int CallIntMethod(object target, string methodName, params string[] args)
        {
            Calls.Add($"{target}.{methodName}({string.Join(",", args)})");
            return permissionResult;
        }
    }

    /// <summary>
    /// With API 22 the result of -1 is never asked for: one call reads the level and the permission
    /// counts as granted. From 23 on two more calls follow, for the activity and for its check,
    /// where 0 means granted and -1 refused.
    /// </summary>
    [Theory]
    [InlineData(22, -1, true, 1)]
    [InlineData(23, -1, false, 3)]
    [InlineData(30, 0, true, 3)]
    public void Location_is_granted_below_api_23_without_asking_and_otherwise_exactly_when_the_activity_says_so(
        int sdk, int result, bool granted, int calls)
    {
        var android = new FakeAndroid(sdk, result);
        Assert.Equal(granted, new AndroidUtilities(android).IsLocationPermissionGranted());
        Assert.Equal(calls, android.Calls.Count);
        Assert.Equal("android/os/Build$VERSION.SDK_INT", android.Calls[0]);
        if (calls == 3) Assert.Equal("activity.checkSelfPermission(android.permission.ACCESS_FINE_LOCATION)", android.Calls[2]);
    }

    [Fact]
    public void The_desktop_grants_nothing()
    {
        Assert.IsType<NullPlatformUtilities>(PlatformUtilities.Implementation);
        Assert.False(PlatformUtilities.IsLocationPermissionGranted());
    }

    [Fact]
    public void On_android_the_answer_comes_from_its_runtime_and_a_runtime_that_fails_grants_nothing()
    {
        Globals.RunningPlatform = GamePlatform.Android;
        PlatformUtilities.AndroidBridge = new FakeAndroid(33, 0);
        Assert.IsType<AndroidUtilities>(PlatformUtilities.Implementation);
        Assert.True(PlatformUtilities.IsLocationPermissionGranted());

        // The bridge throws on reading the API level. The exception must not reach the caller: the
        // answer is false, and its message ends the one logged line.
        using var log = Gravemarch.Engine.Log.Capture();
        Assert.False(new AndroidUtilities(new BrokenAndroid()).IsLocationPermissionGranted());
        Assert.Equal(["Quillmoor: permission android.permission.ACCESS_FINE_LOCATION could not be checked: no runtime"], log.Messages);
    }

    private sealed class BrokenAndroid : IAndroidNativeBridge
    {
        public int GetStaticIntField(string className, string fieldName) => throw new InvalidOperationException("no runtime");

        public object? GetPlayerStaticField(string fieldName) => null;

        public int CallIntMethod(object target, string methodName, params string[] args) => -1;
    }
}
