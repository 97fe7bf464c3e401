namespace Gravemarch.Lockers;

/// <summary>A counting lock: unlocked once every <see cref="Lock"/> has been matched by an <see cref="Unlock"/>.</summary>
public sealed class Locker
{
    private int _locksCount;

    public bool IsUnlocked => _locksCount == 0;

    public void Lock() => _locksCount++;

    /// <summary>An unmatched unlock is ignored rather than owed.</summary>
    public void Unlock()
    {
        if (_locksCount > 0) _locksCount--;
    }

    public void BreakLock() => _locksCount = 0;
}
