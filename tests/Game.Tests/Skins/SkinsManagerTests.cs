/*
 * Runs the skin manager against save files on disk and checks what it stores, what it raises and
 * in which order. Tests go through StartWith, which writes an optional save, starts the game and
 * returns the manager. The two handlers turn an event into a line with what the save holds at that
 * moment, so comparing the lines checks both how often events fire and that the save came before
 * them. Events from start-up are moved to startUpEvents, which leaves the events list for what the
 * test does itself.
 */
using Gravemarch.Core;
using Gravemarch.Engine;
using Gravemarch.Game.Tests.Progress;
using Gravemarch.Progress;
using Gravemarch.Skins;

namespace Gravemarch.Game.Tests.Skins;

public sealed class SkinsManagerTests : IDisposable
{
    private readonly GameFixture game = new();
    private readonly List<string> events = [];
    private List<string> startUpEvents = [];

    public SkinsManagerTests()
    {
        // Subscribed before start-up, because a fresh player's default skin is unlocked and
        // equipped while the game starts. The events are static, so without the removal in Dispose
        // these handlers would stay on into later tests.
        GameplayActions.OnSkinUnlocked += OnUnlocked;
        GameplayActions.OnSkinChanged += OnChanged;
    }

    public void Dispose()
    {
        GameplayActions.OnSkinUnlocked -= OnUnlocked;
        GameplayActions.OnSkinChanged -= OnChanged;
        game.Dispose();
    }

    // Each event notes what the file on disk says at that moment: the save must come first.
    private void OnUnlocked() => events.Add("unlocked " + string.Join(",", SavedOrNone().unlockedSkins));

    private void OnChanged() => events.Add("equipped " + SavedOrNone().equippedSkin);

    /// <summary>
    /// An event raised before the first save reads a default record, so the test fails on the
    /// compared text and not on a missing file.
    /// </summary>
    private PlayerData SavedOrNone() => File.Exists(game.SavePath) ? game.Saved() : new PlayerData();

    private SkinsManager StartWith(PlayerData? record = null)
    {
        if (record is not null)
            game.WriteSave(record);
        game.StartUp();
        var skins = SkinsManager.instance!;
        // Copied before the clear; sharing the list would empty both.
        startUpEvents = [.. events];
        events.Clear();
        return skins;
    }

    [Fact]
    public void A_fresh_player_ends_start_up_owning_and_wearing_the_default_skin_saved_before_each_event()
    {
        var skins = StartWith();

        Assert.Equal("Classic", skins.equippedSkin?.SkinName);
        Assert.Equal(["Classic"], skins.UnlockedSkins.Select(s => s.SkinName));
        Assert.Equal(["unlocked Classic", "equipped Classic"], startUpEvents);
        Assert.Equal(["Classic"], game.Saved().unlockedSkins);
        Assert.Equal("Classic", game.Saved().equippedSkin);
    }

    [Fact]
    public void A_returning_player_keeps_owned_skins_in_order_and_the_equipped_one()
    {
        var skins = StartWith(new PlayerData { unlockedSkins = ["Classic", "Mummy", "Miner"], equippedSkin = "Mummy" });

        Assert.Empty(startUpEvents);
        Assert.Equal(["Classic", "Mummy", "Miner"], skins.UnlockedSkins.Select(s => s.SkinName));
        Assert.Same(skins.GetSkinByName("Mummy"), skins.equippedSkin);
    }

    [Fact]
    public void Unlocking_twice_stores_the_name_once_and_raises_once()
    {
        var skins = StartWith();
        var punk = skins.GetSkinByName("Punk")!;

        skins.UnlockSkin(punk);
        skins.UnlockSkin(punk);
        // Neither the repeat nor the null may raise an event, so the one line from the first call
        // is all that remains.
        skins.UnlockSkin(null);

        Assert.Equal(["unlocked Classic,Punk"], events);
        Assert.Equal(["Classic", "Punk"], UserPreferences.instance!.playerData.unlockedSkins);
        Assert.True(skins.IsSkinUnlocked(punk));
    }

    [Fact]
    public void Equipping_needs_ownership()
    {
        var skins = StartWith();
        var viking = skins.GetSkinByName("Viking")!;
        // Kept as raw text, so a refused equip that alters any part of the save shows up, not just
        // a changed skin name.
        var savedBefore = File.ReadAllText(game.SavePath);

        skins.EquipSkin(viking);
        skins.EquipSkin(null);

        Assert.Empty(events);
        Assert.Equal("Classic", skins.equippedSkin?.SkinName);
        Assert.Equal(savedBefore, File.ReadAllText(game.SavePath));

        skins.UnlockSkin(viking);
        skins.EquipSkin(viking);

        Assert.Equal(["unlocked Classic,Viking", "equipped Viking"], events);
        Assert.Same(viking, skins.equippedSkin);
    }

    /// <summary>
    /// The thresholds are Miner 10, Pirate 25 and Astronaut 50. A total equal to a threshold counts
    /// as reached: 10 gives Miner as previous and Pirate as next, while 9 has no previous. From 50
    /// on nothing is left to aim for, and previous is null too, not Astronaut.
    /// </summary>
    [Theory]
    [InlineData(0, null, "Miner")]
    [InlineData(9, null, "Miner")]
    [InlineData(10, "Miner", "Pirate")]
    [InlineData(24, "Miner", "Pirate")]
    [InlineData(30, "Pirate", "Astronaut")]
    [InlineData(49, "Pirate", "Astronaut")]
    [InlineData(50, null, null)]
    [InlineData(500, null, null)]
    public void Star_total_stands_between_the_star_skins(int stars, string? previous, string? next)
    {
        var skins = StartWith();

        var pair = skins.GetNextStarsUnlockedSkin(stars);

        Assert.Equal((previous, next), (pair.previous?.SkinName, pair.next?.SkinName));
    }

    [Fact]
    public void An_equipped_name_the_catalogue_no_longer_has_falls_back_to_the_default_skin()
    {
        var skins = StartWith(new PlayerData { unlockedSkins = ["Classic", "Retired"], equippedSkin = "Retired" });

        Assert.Equal("Classic", skins.equippedSkin?.SkinName);
        // Classic is already owned in this record, so start-up only equips it and raises no
        // unlock.
        Assert.Equal(["equipped Classic"], startUpEvents);
        Assert.Equal("Classic", game.Saved().equippedSkin);
        // The unknown name stays in the record, in case the skin comes back, but owns nothing.
        Assert.Equal(["Classic", "Retired"], game.Saved().unlockedSkins);
        Assert.Equal(["Classic"], skins.UnlockedSkins.Select(s => s.SkinName));
    }

    [Fact]
    public void Filters_keep_catalogue_order()
    {
        var skins = StartWith();

        var random = skins.GetSkinsByUnlockType(SkinUnlockType.Random);

        Assert.Equal(skins.AllSkins.Where(s => s.SkinUnlockType == SkinUnlockType.Random), random);
        Assert.NotSame(random, skins.GetSkinsByUnlockType(SkinUnlockType.Random));
        Assert.All(skins.GetSkinsByRarity(SkinRarity.Rare), s => Assert.Equal(SkinRarity.Rare, s.SkinRarity));
        // Names are matched with their case, so "classic" does not find Classic.
        Assert.Null(skins.GetSkinByName("classic"));
    }
}
