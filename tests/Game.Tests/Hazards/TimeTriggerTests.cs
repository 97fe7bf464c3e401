using Gravemarch.Engine;
using Gravemarch.Hazards;

namespace Gravemarch.Game.Tests.Hazards;

public sealed class TimeTriggerTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly List<string> events = new();

    public void Dispose() => host.Dispose();

    private TimeTrigger NewTrigger(bool riseOnStart, float initialDelay, float enableTime, float cooldownTime)
    {
        var obj = new SceneObject("timer");
        // Listeners and times are set while the object is inactive, because a trigger may rise at
        // 0.0, the moment it is switched on.
        obj.SetActive(false);
        var trigger = obj.AddComponent<TimeTrigger>();
        trigger.riseOnStart = riseOnStart;
        trigger.initialDelay = initialDelay;
        trigger.enableTime = enableTime;
        trigger.cooldownTime = cooldownTime;
        trigger.OnTriggerRise.AddListener(() => events.Add($"rise@{Time.time:0.0}"));
        trigger.OnTriggerDown.AddListener(() => events.Add($"down@{Time.time:0.0}"));
        obj.SetActive(true);
        return trigger;
    }

    /// <summary>
    /// Rising on start skips the initial delay, so the 5 in the first case has no effect. In the
    /// second, the rise at 0.5 falls after 1 s at 1.5 and comes again after 2 s at 3.5.
    /// </summary>
    [Theory]
    [InlineData(true, 5f, 1f, 1f, "rise@0.0 down@1.0 rise@2.0 down@3.0 rise@4.0 down@5.0")]
    [InlineData(false, 0.5f, 1f, 2f, "rise@0.5 down@1.5 rise@3.5 down@4.5")]
    [InlineData(false, 0f, 0.5f, 0.5f, "rise@0.0 down@0.5 rise@1.0 down@1.5 rise@2.0 down@2.5 rise@3.0 down@3.5 rise@4.0 down@4.5 rise@5.0")]
    public void Rises_and_falls_in_its_rhythm(bool riseOnStart, float delay, float enable, float cooldown, string expected)
    {
        NewTrigger(riseOnStart, delay, enable, cooldown);
        // Slightly over 5 s, so that an event due at 5.0 is included.
        host.RunFor(5.05f);
        Assert.Equal(expected, string.Join(" ", events));
    }

    [Fact]
    public void Disabling_inside_its_own_callback_stops_the_cycle_cleanly()
    {
        var trigger = NewTrigger(true, 0f, 1f, 1f);
        var rises = 0;
        trigger.OnTriggerRise.AddListener(() =>
        {
            // Disabling happens while the trigger is still raising its event, so it must not
            // schedule the fall at 3.0 afterwards.
            if (++rises == 2) trigger.DisableTrigger();
        });
        host.RunFor(10f);
        Assert.Equal("rise@0.0 down@1.0 rise@2.0", string.Join(" ", events));
        Assert.False(trigger.IsInvoking());
    }

    [Fact]
    public void Disable_fires_nothing_and_enable_starts_again_from_the_first_step()
    {
        var trigger = NewTrigger(false, 1f, 1f, 1f);
        host.RunFor(1.5f);
        // The trigger is up at this point, and its fall due at 2.0 is dropped. Enabled again at
        // 4.5, it waits the initial delay once more and rises at 5.5.
        trigger.DisableTrigger();
        host.RunFor(3f);
        Assert.Equal("rise@1.0", string.Join(" ", events));
        trigger.EnableTrigger();
        host.RunFor(2.05f);
        Assert.Equal("rise@1.0 rise@5.5 down@6.5", string.Join(" ", events));
    }
}
