/*
 * Checks that VibrationsManager turns gameplay events into haptics, and that LoggedHaptics writes
 * them to the log. The manager subscribes to the static GameplayActions and initialises the device
 * while enabled, then unsubscribes and releases it when disabled. Most checks go through Recorder,
 * set as the static Haptics.Device before a manager is added, so that its Initialize call is
 * counted.
 */
using Gravemarch.Core;
using Gravemarch.Engine;
using Gravemarch.Services;

namespace Gravemarch.Game.Tests.Services.Audio;

public sealed class VibrationsManagerTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly Recorder device = new();

    public VibrationsManagerTests() => Haptics.Device = device;

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Raises the four events in a fixed order that the expected list relies on. The arguments are
    /// null, so handlers must not use the zombie they are given, and ?. covers an event nobody
    /// listens to.
    /// </summary>
    private static void RaiseAll()
    {
        GameplayActions.OnZombieKilled?.Invoke(null!);
        GameplayActions.OnLevelFinished?.Invoke();
        GameplayActions.OnZombieReachFinishPoint?.Invoke(null!);
        GameplayActions.OnZombieReachCheckPoint?.Invoke(null!);
    }

    [Fact]
    public void Deaths_the_level_end_and_arrivals_play_their_haptics_once_each()
    {
        new SceneObject("Haptics").AddComponent<VibrationsManager>();
        RaiseAll();
        Assert.Equal(new[] { HapticTypes.Failure, HapticTypes.Happy, HapticTypes.MediumImpact, HapticTypes.MediumImpact }, device.Played);
        Assert.Equal(1, device.Initialized);
    }

    [Fact]
    public void Disabling_and_enabling_leaves_one_subscription_per_event_and_releases_the_device()
    {
        var manager = new SceneObject("Haptics").AddComponent<VibrationsManager>();
        manager.Enabled = false;
        Assert.Equal(1, device.Released);
        RaiseAll();
        Assert.Empty(device.Played);

        manager.Enabled = true;
        manager.Enabled = false;
        manager.Enabled = true;
        RaiseAll();
        // Four, not eight: a subscription left over from an earlier enable would play its haptic
        // twice.
        Assert.Equal(4, device.Played.Count);
        // Adding the component and enabling it twice makes three initialisations; two disables
        // make two releases.
        Assert.Equal((3, 2), (device.Initialized, device.Released));

        EngineObject.Destroy(manager.SceneObject);
        // The step lets the destruction take effect; the events raised next must no longer reach
        // the manager.
        host.Step();
        RaiseAll();
        Assert.Equal(4, device.Played.Count);
    }

    /// <summary>
    /// The total in brackets is the sum of the two numbers before each @. Failure gives
    /// 0+40+20+40+20+80+20+20 = 240, and Happy gives 8 * (80+80) = 1280.
    /// </summary>
    [Theory]
    [InlineData(HapticTypes.Failure, "Haptic Failure: 0/40@120 20/40@120 20/80@255 20/20@40 (240 ms)")]
    [InlineData(HapticTypes.Happy,
        "Haptic Happy: 80/80@120 80/80@120 80/80@120 80/80@120 80/80@120 80/80@120 80/80@120 80/80@120 (1280 ms)")]
    [InlineData(HapticTypes.MediumImpact, "Haptic MediumImpact: 0/40@120 (40 ms)")]
    public void The_desktop_logs_each_haptic_with_its_waveform(HapticTypes type, string line)
    {
        var logged = new LoggedHaptics();
        using var log = Log.Capture();
        logged.Play(type);
        // Play before Initialize logs no waveform, so the single line counted below comes from the
        // second call.
        Assert.DoesNotContain(log.Messages, m => m.StartsWith("Haptic " + type + ":", StringComparison.Ordinal));
        logged.Initialize();
        logged.Play(type);
        Assert.Equal(1, log.Count(line));
    }

    [Fact]
    public void By_default_a_zombie_death_is_logged_as_a_failure_haptic()
    {
        // Assigning null makes Haptics use its default device, which logs the waveform.
        Haptics.Device = null!;
        using var log = Log.Capture();
        new SceneObject("Haptics").AddComponent<VibrationsManager>();
        GameplayActions.OnZombieKilled!(null!);
        Assert.True(log.Contains("Haptic Failure: 0/40@120 20/40@120 20/80@255 20/20@40 (240 ms)"));
    }

    private sealed class Recorder : IHaptics
    {
        public List<HapticTypes> Played { get; } = new();

        public int Initialized { get; private set; }

        public int Released { get; private set; }

        public void Initialize() => Initialized++;

        public void Release() => Released++;

        public void Play(HapticTypes type) => Played.Add(type);
    }
}
