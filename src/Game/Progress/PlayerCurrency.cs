namespace Gravemarch.Progress;

/// <summary>
/// Money and gems in the player record, with change notifications. Never saves: a change reaches the file
/// with the next save of the record.
/// </summary>
public static class PlayerCurrency
{
    // The run's lists, so a finished run's handlers never fire in the next one.
    private sealed class Lists
    {
        public Action? OnGemsValueChanged;
        public Action? OnMoneyValueChanged;
    }

    private static Lists Run => Gravemarch.Engine.Runtime.Current.Service<Lists>();

    /// <summary>Fired after every successful change of the gems.</summary>
    public static Action? OnGemsValueChanged { get => Run.OnGemsValueChanged; set => Run.OnGemsValueChanged = value; }

    /// <summary>Fired after every successful change of the money.</summary>
    public static Action? OnMoneyValueChanged { get => Run.OnMoneyValueChanged; set => Run.OnMoneyValueChanged = value; }

    public static float Money => Record?.money ?? 0f;

    public static int Gems => Record?.gems ?? 0;

    public static bool HaveMoney(float value) => value <= Money;

    public static void AddMoney(float value)
    {
        if (Record is not { } record)
            return;
        record.money += value;
        OnMoneyValueChanged?.Invoke();
    }

    public static bool ConsumeMoney(float value)
    {
        if (Record is not { } record || !(value <= record.money))
            return false;
        record.money -= value;
        OnMoneyValueChanged?.Invoke();
        return true;
    }

    public static bool HaveGems(int value) => Gems >= value;

    public static void AddGems(int value)
    {
        if (Record is not { } record)
            return;
        record.gems += value;
        OnGemsValueChanged?.Invoke();
    }

    public static bool ConsumeGems(int value)
    {
        if (Record is not { } record || record.gems < value)
            return false;
        record.gems -= value;
        OnGemsValueChanged?.Invoke();
        return true;
    }

    private static PlayerData? Record => UserPreferences.instance?.playerData;
}
