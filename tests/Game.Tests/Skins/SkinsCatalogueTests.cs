/*
 * Checks the skin data the game ships, not a made-up set. One test starts the game through the
 * fixture, takes the manager that start-up has put in SkinsManager.instance, and reads the
 * catalogue for counts, unique names and preview files that can be found.
 */
using Gravemarch.Engine;
using Gravemarch.Game.Tests.Progress;
using Gravemarch.Skins;

namespace Gravemarch.Game.Tests.Skins;

public sealed class SkinsCatalogueTests : IDisposable
{
    private readonly GameFixture game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void The_shipped_catalogue_loads_cleanly_with_enough_skins_of_each_kind()
    {
        game.StartUp();
        using var log = Log.Capture();

        var skins = SkinsManager.instance!;

        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
        Assert.Single(skins.AllSkins, s => s.isDefault);
        Assert.True(skins.GetSkinsByUnlockType(SkinUnlockType.Random).Count >= 4);
        // Sorted first, so only the thresholds count, not their catalogue order; the star cases in
        // SkinsManagerTests rest on the same three.
        Assert.Equal([10, 25, 50], skins.GetSkinsByUnlockType(SkinUnlockType.Stars).Select(s => s.starsToUnlock).Order());
        Assert.Equal(skins.AllSkins.Count, skins.AllSkins.Select(s => s.SkinName).Distinct().Count());
        var store = Runtime.Current.Resources;
        Assert.All(skins.AllSkins, s =>
        {
            Assert.True(s.ZombieVisuals.Count >= 3, s.SkinName);
            Assert.NotNull(store.FindFile(s.SkinPreview, ".svg"));
            Assert.NotNull(store.FindFile(s.SkinPreviewLocked, ".svg"));
        });
    }
}
