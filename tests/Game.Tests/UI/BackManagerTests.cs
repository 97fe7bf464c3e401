/*
 * Checks that a back press reaches only the latest registered panel that still exists. Popup
 * counts its calls and does not unregister itself, so the counters show which panel each press
 * went to.
 */
using Gravemarch.Engine;
using Gravemarch.UI;

namespace Gravemarch.Game.Tests.UI;

public sealed class BackManagerTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    public sealed class Popup : Component, IBackAction
    {
        public int closed;

        public void OnBackAction() => closed++;
    }

    [Fact]
    public void The_back_key_closes_the_latest_live_panel_and_skips_destroyed_ones()
    {
        var back = BackManager.instance!;
        // With no panel registered, the call must simply return.
        back.InvokeBackAction();

        var first = new SceneObject("First").AddComponent<Popup>();
        var second = new SceneObject("Second").AddComponent<Popup>();
        Assert.True(back.RegisterObject(first));
        Assert.True(back.RegisterObject(second));
        Assert.False(back.RegisterObject(first));

        host.Runtime.InputState.SetKey(Key.Escape, true);
        // Called by hand, so the held Escape key is read exactly once.
        back.Update();
        Assert.Equal((0, 1), (first.closed, second.closed));

        EngineObject.Destroy(second.SceneObject);
        // The step lets the destruction take effect, so the next press has to pass over second and
        // land on first.
        host.Step();
        back.InvokeBackAction();
        Assert.Equal((1, 1), (first.closed, second.closed));
        Assert.Single(back.BackObjects);
        Assert.True(back.UnregisterObject(first));
        Assert.False(back.UnregisterObject(first));
    }
}
