namespace Gravemarch.Level;

/// <summary>The list of bosses shown after a boss level; the boss-list screen implements it.</summary>
public interface IBossListPanel
{
    /// <summary>Shows the list with the boss of world <paramref name="bossId"/> (from 1) just defeated.</summary>
    void Initialize(int bossId);
}
