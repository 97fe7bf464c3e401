namespace Gravemarch.Engine.Animation;

/// <summary>Where a layer is in a state: its name, and normalized time (1 = one pass of the clip).</summary>
public readonly record struct AnimatorStateInfo(string Name, float NormalizedTime, float Length, float Speed, bool IsLooping, int Layer)
{
    public bool IsName(string name) => Name == name;

    public bool IsValid => Name is not null;
}
