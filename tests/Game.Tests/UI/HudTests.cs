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

        GameplayActions.OnLevelProgressChanged!(0.8f);
        host.RunFor(0.3f);
        Assert.InRange(meter.stars[2].fillAmount, 0.65f, 0.75f);
        host.RunFor(0.5f);
        Assert.InRange(meter.stars[2].fillAmount, 0.38f, 0.41f);
        Assert.Equal((1f, 1f), (meter.stars[0].fillAmount, meter.stars[1].fillAmount));

        GameplayActions.OnLevelProgressChanged!(0.6f);
        host.RunFor(1f);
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
        Assert.Null(GameplayActions.OnLevelProgressChanged);
    }
}

public sealed class BannerTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private static UI_LevelInfo Banner(string template)
        => EngineObject.Instantiate(Engine.Content.Resources.Load<SceneObject>(template)!).GetComponent<UI_LevelInfo>()!;

    [Theory]
    [InlineData("Prefabs/UI/LevelInfo", 7, false, "7", 0.75f)]
    [InlineData("Prefabs/UI/BossLevelInfo", 10, true, "LEVEL 10", 1.5f)]
    public void The_banner_shows_the_number_and_holds_input_back_for_its_time(string template, int level, bool boss, string text, float time)
    {
        var banner = Banner(template);
        banner.Initialize(level, boss);
        Assert.Equal(text, banner.levelText!.text);
        Assert.True(InputBlocker.IsBlockingInput);
        host.RunFor(time - 0.05f);
        Assert.True(InputBlocker.IsBlockingInput);
        host.RunFor(0.1f);
        Assert.False(InputBlocker.IsBlockingInput);
        host.RunFor(0.6f);
        Assert.False(banner);
    }

    [Fact]
    public void A_banner_removed_early_frees_the_play_field()
    {
        var banner = Banner("Prefabs/UI/LevelInfo");
        banner.Initialize(1, false);
        EngineObject.Destroy(banner.SceneObject);
        host.Step();
        Assert.False(InputBlocker.IsBlockingInput);
    }
}
