namespace Gravemarch.Core;

/// <summary>The kinds of character that are not zombies.</summary>
public enum EnemyType
{
    Standard = 0,
    Hostage = 1,
    Boss = 2,
}
