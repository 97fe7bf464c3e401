/*
 * Replays each string of L, U and B as lock, unlock and break calls on a fresh Locker, then reads
 * IsUnlocked once at the end. LLU leaves one lock standing and stays locked, while LLLB opens
 * because one break clears all three.
 */
using Gravemarch.Lockers;

namespace Gravemarch.Game.Tests.Bosses;

public sealed class LockerTests
{
    [Theory]
    [InlineData("", true)]
    [InlineData("L", false)]
    [InlineData("LU", true)]
    [InlineData("LLU", false)]
    [InlineData("LLUU", true)]
    // Unlocks beyond the locks are not owed: one lock after them locks again.
    [InlineData("UUUL", false)]
    [InlineData("LUUL", false)]
    [InlineData("LLLB", true)]
    [InlineData("LLBL", false)]
    public void Counts_locks_and_never_owes_an_unlock(string operations, bool unlocked)
    {
        var locker = new Locker();
        foreach (var op in operations)
        {
            switch (op)
            {
                case 'L': locker.Lock(); break;
                case 'U': locker.Unlock(); break;
                case 'B': locker.BreakLock(); break;
            }
        }
        Assert.Equal(unlocked, locker.IsUnlocked);
    }
}
