/*
 * Tests spending and adding money and gems through the static PlayerCurrency, whose balances live
 * in the player record of the running UserPreferences. The constructor starts the game first and
 * subscribes afterwards, so the event list holds just what a test itself causes. Dispose undoes
 * the subscriptions before it shuts the host down.
 */
using Gravemarch.Progress;

namespace Gravemarch.Game.Tests.Progress;

public sealed class PlayerCurrencyTests : IDisposable
{
    private readonly GameFixture game = new();
    private readonly UserPreferences prefs;
    private readonly List<string> events = [];

    public PlayerCurrencyTests()
    {
        prefs = game.StartUp();
        PlayerCurrency.OnMoneyValueChanged += OnMoney;
        PlayerCurrency.OnGemsValueChanged += OnGems;
    }

    public void Dispose()
    {
        // The events are static and outlive this instance, so a handler left behind would go on
        // running during later tests.
        PlayerCurrency.OnMoneyValueChanged -= OnMoney;
        PlayerCurrency.OnGemsValueChanged -= OnGems;
        game.Dispose();
    }

    // Listeners record the balance they see, which must already be the new one.
    private void OnMoney() => events.Add($"money {PlayerCurrency.Money}");

    private void OnGems() => events.Add($"gems {PlayerCurrency.Gems}");

    [Fact]
    public void A_new_player_has_50_money_and_30_gems()
    {
        Assert.Equal((50f, 30), (PlayerCurrency.Money, PlayerCurrency.Gems));
    }

    /// <summary>
    /// The amount may equal the balance but not exceed it: 50 of 50 leaves 0, while 50.5 is
    /// refused, changes nothing and raises no event. A negative amount passes the check and adds,
    /// so -5 turns 50 into 55.
    /// </summary>
    [Theory]
    [InlineData(50f, true, 0f)]
    [InlineData(50.5f, false, 50f)]
    [InlineData(0f, true, 50f)]
    [InlineData(-5f, true, 55f)]
    public void ConsumeMoney_takes_only_what_is_there(float amount, bool ok, float left)
    {
        Assert.Equal(ok, PlayerCurrency.ConsumeMoney(amount));

        Assert.Equal(left, PlayerCurrency.Money);
        Assert.Equal(ok ? [$"money {left}"] : [], events);
    }

    [Theory]
    [InlineData(30, true, 0)]
    [InlineData(31, false, 30)]
    [InlineData(-2, true, 32)]
    public void ConsumeGems_takes_only_what_is_there(int amount, bool ok, int left)
    {
        Assert.Equal(ok, PlayerCurrency.ConsumeGems(amount));

        Assert.Equal(left, PlayerCurrency.Gems);
        Assert.Equal(ok ? [$"gems {left}"] : [], events);
    }

    [Fact]
    public void Adding_fires_once_after_the_record_holds_the_new_amount()
    {
        PlayerCurrency.AddMoney(10);
        PlayerCurrency.AddGems(-4);

        Assert.Equal(["money 60", "gems 26"], events);
        Assert.Equal((60f, 26), (prefs.playerData.money, prefs.playerData.gems));
        Assert.True(PlayerCurrency.HaveMoney(60));
        Assert.False(PlayerCurrency.HaveMoney(60.01f));
        Assert.True(PlayerCurrency.HaveGems(26));
        Assert.False(PlayerCurrency.HaveGems(27));
    }

    [Fact]
    public void A_change_that_no_save_follows_is_lost_on_the_next_start()
    {
        prefs.Save();
        PlayerCurrency.AddMoney(10);

        Assert.Equal(50f, game.Saved().money);
        // Loading replaces the record in memory with the saved one, so the balance falls from 60
        // back to 50.
        prefs.StartRoutine(prefs.Load());
        Assert.Equal(50f, PlayerCurrency.Money);
    }
}
