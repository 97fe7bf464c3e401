namespace Gravemarch.Paths;

/// <summary>What a path walker does at the ends of its path.</summary>
public enum WalkType
{
    One = 0,
    Loop = 1,
    Reverse = 2,
}
