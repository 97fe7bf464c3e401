/*
 * Checks the three-star meter on a headless host, without loading a scene. Meter builds the stars
 * by hand, and the tests then talk to the component only through the static
 * GameplayActions.OnLevelProgressChanged delegate, the way it hears of progress. Frames must run
 * before that delegate is used, so that the meter has subscribed.
 */
using Gravemarch.Core;
using Gravemarch.Engine;
using Gravemarch.Engine.UI;
using Gravemarch.UI;

namespace Gravemarch.Game.Tests.UI;

public sealed class HudTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private static UI_StarsController Meter()
    {
        var root = new SceneObject("Stars");
        var stars = new Image[3];
        for (var i = 0; i < 3; i++)
        {
            var star = new SceneObject("Star" + i);
            star.Transform.SetParent(root.Transform);
            stars[i] = star.AddComponent<Image>();
        }
        var meter = root.AddComponent<UI_StarsController>();
        meter.stars = stars;
        return meter;
    }

    [Fact]
    public void Stars_drain_from_the_top_one_star_a_second_as_zombies_die()
    {
        var meter = Meter();
        host.RunFor(1f);
        Assert.All(meter.stars, s => Assert.Equal(1f, s.fillAmount));

        // Progress is spread over three stars: 0.8 * 3 = 2.4, so the top star heads for 0.4 and
        // the others stay full.
        GameplayActions.OnLevelProgressChanged!(0.8f);
        host.RunFor(0.3f);
        // At one star a second, 0.3 seconds take the top star from 1 to about 0.7.
        Assert.InRange(meter.stars[2].fillAmount, 0.65f, 0.75f);
        host.RunFor(0.5f);
        Assert.InRange(meter.stars[2].fillAmount, 0.38f, 0.41f);
        Assert.Equal((1f, 1f), (meter.stars[0].fillAmount, meter.stars[1].fillAmount));

        GameplayActions.OnLevelProgressChanged!(0.6f);
        host.RunFor(1f);
        // 0.6 * 3 = 1.8 empties the top star and leaves the middle one at 0.8; the drop from 2.4
        // takes 0.6 seconds.
        Assert.InRange(meter.stars[2].fillAmount, -0.02f, 0.001f);
        Assert.InRange(meter.stars[1].fillAmount, 0.77f, 0.81f);
        Assert.Equal(1f, meter.stars[0].fillAmount);
    }

    [Fact]
    public void A_disabled_meter_stops_listening()
    {
        var meter = Meter();
        host.Step();
        meter.Enabled = false;
        // A delegate becomes null when its last handler is removed, so null proves that the meter
        // unsubscribed.
        Assert.Null(GameplayActions.OnLevelProgressChanged);
    }
}
