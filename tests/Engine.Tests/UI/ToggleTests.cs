/*
 * Checks a toggle group through real clicks: three toggles stand in a row, and each reports its
 * changes to one shared list. That list shows the order of the notifications as well as the final
 * state.
 */
using System.Numerics;
using Gravemarch.Engine.UI;

namespace Gravemarch.Engine.Tests.UI;

public sealed class ToggleTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_group_keeps_one_toggle_on_and_clicks_switch_between_them()
    {
        host.Runtime.ScreenWidth = 1080;
        host.Runtime.ScreenHeight = 1920;
        var canvas = UiBuilder.Canvas();
        var group = canvas.AddComponent<ToggleGroup>();
        var toggles = new List<Toggle>();
        var changes = new List<(int, bool)>();
        for (var i = 0; i < 3; i++)
        {
            // Centres fall at screen x 240, 540 and 840, so a click at 540 hits the middle toggle.
            var o = UiBuilder.Element(canvas, "T" + i, new Vector2(-300f + i * 300f, 0f), new Vector2(200f, 200f));
            o.AddComponent<Image>();
            var t = o.AddComponent<Toggle>();
            // The first toggle is set silently, so setup leaves no entry in changes.
            t.SetIsOnWithoutNotify(i == 0);
            t.group = group;
            // The loop variable is shared by all the lambdas, so each one needs its own copy.
            var index = i;
            t.ValueChanged += v => changes.Add((index, v));
            toggles.Add(t);
            // Switching the object off and on activates the toggle again with its group already
            // set.
            o.SetActive(false);
            o.SetActive(true);
        }
        host.Step();

        Click(new Vector2(540f, 960f));
        Assert.Equal([false, true, false], toggles.Select(t => t.isOn));
        // The toggle that loses its place reports before the one that was clicked.
        Assert.Equal([(0, false), (1, true)], changes);

        // Clicking the toggle that is on keeps it on: the group does not allow all off.
        Click(new Vector2(540f, 960f));
        Assert.True(toggles[1].isOn);
        group.allowSwitchOff = true;
        Click(new Vector2(540f, 960f));
        Assert.False(group.AnyTogglesOn());
    }

    private void Click(Vector2 screen)
    {
        var pixel = new Vector2(screen.X, 1920f - screen.Y);
        host.Pointer.Set(true, pixel);
        host.Step();
        host.Pointer.Set(false, pixel);
        host.Step();
    }
}
