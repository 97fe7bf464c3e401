namespace Gravemarch.Engine.Paths;

/// <summary>What a distance past either end of a path means: wrap round, bounce back, or stay at the end.</summary>
public enum PathEnd
{
    Loop,
    Reverse,
    Stop,
}
