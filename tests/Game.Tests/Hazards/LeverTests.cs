/*
 * Checks when a lever accepts a flip, which event it raises and where its handle points. NewLever
 * builds a lever with a handle and records both events in a shared list, so tests can compare
 * their order. A flip raises its event at once, then the handle swings as the host steps, and
 * CanBePressed stays false until the swing is over.
 */
using System.Numerics;
using Gravemarch.Engine;
using Gravemarch.Hazards;

namespace Gravemarch.Game.Tests.Hazards;

public sealed class LeverTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly List<string> events = new();

    public void Dispose() => host.Dispose();

    private Lever NewLever(float toggleTime)
    {
        var obj = new SceneObject("lever");
        obj.SetActive(false);
        var handle = new SceneObject("handle");
        handle.Transform.SetParent(obj.Transform);
        var lever = obj.AddComponent<Lever>();
        lever.handleTransform = handle;
        // The first value is the unpressed angle and the second the pressed one, so a press swings
        // the handle from 40 to -40.
        lever.handleRotationMinMax = new Vector2(40f, -40f);
        lever.toggleTime = toggleTime;
        lever.OnPressed.AddListener(() => events.Add("pressed"));
        lever.OnUnpressed.AddListener(() => events.Add("unpressed"));
        obj.SetActive(true);
        // Zombies flip levers inside a physics step, where the step time is known.
        host.Step();
        return lever;
    }

    [Fact]
    public void The_handle_rests_at_the_unpressed_angle_when_created()
        => Assert.Equal(40f, NewLever(0.5f).handleTransform!.Transform.LocalRotation);

    [Fact]
    public void A_second_flip_during_the_swing_is_refused_even_at_its_very_end()
    {
        var lever = NewLever(0.5f);
        lever.ToggleLever();
        lever.ToggleLever();
        Assert.Equal(["pressed"], events);
        Assert.False(lever.CanBePressed);
        // 0.5 s at 60 frames a second is 30 frames of swing; on the 30th the handle is nearly there.
        host.Step(29);
        // A refused flip raises no event and leaves IsPressed as it was. Two more frames bring the
        // total to 31, just past the 30 of the swing.
        lever.ToggleLever();
        Assert.Equal(["pressed"], events);
        Assert.True(lever.IsPressed);
        host.Step(2);
        Assert.True(lever.CanBePressed);
        Assert.Equal(-40f, lever.handleTransform!.Transform.LocalRotation);
    }

    [Fact]
    public void The_handle_swings_between_the_two_angles()
    {
        var lever = NewLever(1f);
        lever.ToggleLever();
        // Thirty frames are half of the one-second swing, and halfway between 40 and -40 is 0. The
        // range allows one degree either side.
        host.Step(30);
        Assert.InRange(lever.handleTransform!.Transform.LocalRotation, -1f, 1f);
    }

    [Fact]
    public void Flipped_twice_it_fires_both_lists_and_the_handle_ends_unpressed()
    {
        var lever = NewLever(0.25f);
        lever.ToggleLever();
        // The second flip has to wait for the swing to end, or it would be refused and "unpressed"
        // would be missing.
        host.RunUntil(() => lever.CanBePressed, 1f);
        lever.ToggleLever();
        host.RunUntil(() => lever.CanBePressed, 1f);
        Assert.Equal(["pressed", "unpressed"], events);
        Assert.False(lever.IsPressed);
        Assert.Equal(40f, lever.handleTransform!.Transform.LocalRotation);
    }

    [Fact]
    public void A_zero_toggle_time_swings_in_one_frame()
    {
        var lever = NewLever(0f);
        // Zero is raised to 0.0001 s, far below a frame of about 0.0167 s. The lever still refuses
        // flips until one frame has passed.
        Assert.Equal(0.0001f, lever.toggleTime);
        lever.ToggleLever();
        Assert.False(lever.CanBePressed);
        host.Step();
        Assert.True(lever.CanBePressed);
        Assert.Equal(-40f, lever.handleTransform!.Transform.LocalRotation);
    }

    [Fact]
    public void Callbacks_run_at_the_flip_before_the_handle_moves()
    {
        var lever = NewLever(0.5f);
        // Starting from null means that a callback which never ran fails the comparison with 40.
        float? angleSeen = null;
        lever.OnPressed.AddListener(() => angleSeen = lever.handleTransform!.Transform.LocalRotation);
        lever.ToggleLever();
        Assert.Equal(40f, angleSeen);
    }
}
