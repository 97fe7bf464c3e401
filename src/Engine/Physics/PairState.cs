namespace Gravemarch.Engine.Physics;

/// <summary>A touching pair: the step it was last seen touching, the step it began, and whether it is a trigger contact.</summary>
internal struct PairState
{
    public int Seen;
    public int Began;
    public bool Trigger;
}
