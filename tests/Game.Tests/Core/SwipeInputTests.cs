/*
 * Checks how SwipeInput turns a press and a release into one of four swipe events. Each handler
 * adds its direction to a list, so the joined list shows both which events came and how many. The
 * pointer is scripted in advance, then the host runs past the release and the list is compared.
 */
using System.Numerics;
using Gravemarch.Core;
using Gravemarch.Engine;

namespace Gravemarch.Game.Tests.Core;

public sealed class SwipeInputTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly List<string> swipes = new();
    /// <summary>
    /// Kept in fields because unsubscribing needs an equal delegate, and a second lambda with the
    /// same text would not match.
    /// </summary>
    private readonly Action up, down, left, right;

    public SwipeInputTests()
    {
        new SceneObject("Swipe").AddComponent<SwipeInput>();
        up = () => swipes.Add("up");
        down = () => swipes.Add("down");
        left = () => swipes.Add("left");
        right = () => swipes.Add("right");
        GameplayActions.OnSwipedUp += up;
        GameplayActions.OnSwipedDown += down;
        GameplayActions.OnSwipedLeft += left;
        GameplayActions.OnSwipedRight += right;
    }

    public void Dispose()
    {
        GameplayActions.OnSwipedUp -= up;
        GameplayActions.OnSwipedDown -= down;
        GameplayActions.OnSwipedLeft -= left;
        GameplayActions.OnSwipedRight -= right;
        host.Dispose();
    }

    // dx and dy in screen widths, up positive; the pointer is scripted in pixels from the top-left corner.
    [Theory]
    [InlineData(-0.2, 0.0, 0.3, "left")]
    [InlineData(0.2, 0.0, 0.3, "right")]
    [InlineData(0.0, 0.2, 0.3, "up")]
    [InlineData(0.0, -0.2, 0.3, "down")]
    [InlineData(-0.2, 0.0, 0.6, "")]
    [InlineData(0.15, 0.15, 0.3, "up")]
    [InlineData(0.15, -0.15, 0.3, "down")]
    [InlineData(0.17, 0.0, 0.3, "right")]
    [InlineData(0.169, 0.0, 0.3, "")]
    [InlineData(-0.2, 0.0, 0.5, "left")]
    public void Swipes_are_read_by_length_time_and_main_axis(double dx, double dy, double seconds, string expected)
    {
        // The cases fix the limits: 0.17 widths counts and 0.169 does not, 0.5 s counts and 0.6 s
        // does not. A diagonal of 0.15 each way has length 0.212, so it counts, and the tie goes
        // to the vertical.
        var w = host.Runtime.ScreenWidth;
        var start = new Vector2(w / 2f, host.Runtime.ScreenHeight / 2f);
        // Both parts scale by the width, also the vertical one, and y changes sign because pixels
        // grow downwards.
        var end = start + new Vector2((float)dx * w, -(float)dy * w);
        host.Pointer.Press(1.0, start);
        host.Pointer.Release(1.0 + seconds, end);
        host.RunFor(2.5f);
        Assert.Equal(expected, string.Join(",", swipes));
    }

    [Fact]
    public void Swipes_are_read_while_the_play_field_is_blocked()
    {
        InputBlocker.BlockInput();
        try
        {
            var start = new Vector2(500, 500);
            host.Pointer.Press(0.5, start);
            host.Pointer.Release(0.7, start + new Vector2(host.Runtime.ScreenWidth * 0.3f, 0));
            host.RunFor(1f);
            Assert.Equal(["right"], swipes);
        }
        finally
        {
            InputBlocker.UnlockInput();
        }
    }
}
