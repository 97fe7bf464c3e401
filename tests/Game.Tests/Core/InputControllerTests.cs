/*
 * Drives InputController with scripted pointer and key input and records the launch and stop
 * orders it raises through GameplayActions. The constructor creates the controller and subscribes;
 * the tests script presses at absolute host times, run the clock past them and compare the order
 * list. InputBlocker is unlocked at both ends so that no test starts or leaves with blocked input.
 */
using Gravemarch.Core;
using Gravemarch.Engine;

namespace Gravemarch.Game.Tests.Core;

public sealed class InputControllerTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly List<string> orders = new();

    public InputControllerTests()
    {
        InputBlocker.UnlockInput();
        new SceneObject("Input").AddComponent<InputController>();
        GameplayActions.OnLaunchZombies += OnLaunch;
        GameplayActions.OnStopZombies += OnStop;
    }

    public void Dispose()
    {
        // Handlers come off and the blocker is released while the host still runs, because the
        // hub's events belong to the current run.
        GameplayActions.OnLaunchZombies -= OnLaunch;
        GameplayActions.OnStopZombies -= OnStop;
        InputBlocker.UnlockInput();
        host.Dispose();
    }

    private void OnLaunch() => orders.Add("launch");

    private void OnStop() => orders.Add("stop");

    [Fact]
    public void A_press_launches_and_its_release_stops()
    {
        // Times count from the host's start: the first run ends at 0.3, between press and release,
        // and the second at 0.8.
        host.Pointer.Press(0.1);
        host.Pointer.Release(0.5);
        host.RunFor(0.3f);
        Assert.Equal(["launch"], orders);
        host.RunFor(0.5f);
        Assert.Equal(["launch", "stop"], orders);
    }

    [Fact]
    public void A_press_during_a_block_sends_no_stop_when_lifted_after_it()
    {
        // The press at 0.1 falls in the block, which ends at 0.5; the release at 1.0 comes when
        // input is free again. As nothing was launched, there is nothing to stop.
        InputBlocker.BlockInput();
        host.Pointer.Press(0.1);
        host.Pointer.Release(1.0);
        host.RunFor(0.5f);
        InputBlocker.UnlockInput();
        host.RunFor(1.0f);
        Assert.Empty(orders);
    }

    [Fact]
    public void A_release_during_a_block_still_stops_the_zombies_it_started()
    {
        host.Pointer.Press(0.1);
        host.Pointer.Release(0.5);
        host.RunFor(0.3f);
        // The block starts at 0.3, after the launch, and still covers the release at 0.5. Without
        // the stop the crowd would walk on.
        InputBlocker.BlockInput();
        host.RunFor(0.5f);
        Assert.Equal(["launch", "stop"], orders);
        InputBlocker.UnlockInput();
    }

    [Theory]
    [InlineData(Key.Space)]
    [InlineData(Key.GamepadSouth)]
    public void A_held_key_walks_like_the_pointer_and_the_holds_add_up(Key key)
    {
        host.Pointer.SetKey(key, true);
        host.RunFor(0.2f);
        Assert.Equal(["launch"], orders);
        // The pointer joins and leaves while the key is held: one walk, no stop in between.
        host.Pointer.Press(host.Now + 0.05);
        host.Pointer.Release(host.Now + 0.15);
        host.RunFor(0.3f);
        Assert.Equal(["launch"], orders);
        // The pointer has already let go, so this is the last hold and its end gives the stop.
        host.Pointer.SetKey(key, false);
        host.RunFor(0.1f);
        Assert.Equal(["launch", "stop"], orders);
    }

    [Fact]
    public void Space_belongs_to_an_open_panel()
    {
        var panel = new SceneObject("Panel").AddComponent<Gravemarch.Front.UI_KeyboardPanel>();
        host.Pointer.SetKey(Key.Space, true);
        host.RunFor(0.2f);
        Assert.Empty(orders);
        // Space is let go before the panel closes, so the later press is a fresh one.
        host.Pointer.SetKey(Key.Space, false);
        host.RunFor(0.1f);
        EngineObject.Destroy(panel.SceneObject);
        // The panel leaves the screen stack when the frame has run; until then it could still
        // claim Space.
        host.Step();
        Assert.Null(Gravemarch.Front.MenuScreen.Top);
        host.Pointer.SetKey(Key.Space, true);
        host.RunFor(0.2f);
        Assert.Equal(["launch"], orders);
    }

    [Fact]
    public void While_an_interface_element_is_selected_the_play_field_is_ignored()
    {
        var events = new SceneObject("EventSystem").AddComponent<Gravemarch.Engine.UI.EventSystem>();
        events.SetSelectedGameObject(new SceneObject("Button"));
        host.Pointer.Press(0.1);
        host.Pointer.Release(0.3);
        host.RunFor(0.5f);
        Assert.Empty(orders);
        events.SetSelectedGameObject(null);
        // The clock stands at 0.5 here, so 0.6 is a new press made after the selection was
        // cleared.
        host.Pointer.Press(0.6);
        host.RunFor(0.3f);
        Assert.Equal(["launch"], orders);
    }

    [Fact]
    public void The_blocker_holds_the_last_call()
    {
        // Blocking is a flag and not a count: two blocks are undone by one unlock.
        InputBlocker.BlockInput();
        InputBlocker.BlockInput();
        InputBlocker.UnlockInput();
        Assert.False(InputBlocker.IsBlockingInput);
    }
}
