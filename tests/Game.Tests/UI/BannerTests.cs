/*
 * Instantiates the shipped level and boss banners and checks that each blocks input while it is
 * shown and releases it afterwards, even when the banner is destroyed early. Time moves only when
 * a test advances the headless host.
 */
using Gravemarch.Core;
using Gravemarch.Engine;
using Gravemarch.Engine.UI;
using Gravemarch.UI;

namespace Gravemarch.Game.Tests.UI;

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
        // For the 0.75 s banner the checks fall at about 0.70 s and 0.80 s, on either side of the
        // release; the banner itself must be gone by about 1.40 s.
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
        // One step is far shorter than the banner's time, so only its removal can have lifted the
        // block.
        host.Step();
        Assert.False(InputBlocker.IsBlockingInput);
    }
}
