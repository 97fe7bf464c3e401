namespace Gravemarch.Engine.Animation;

/// <summary>How a track moves between keys: straight, holding each key, or smoothly (flat at the first and last key).</summary>
public enum KeyInterpolation
{
    Linear,
    Step,
    Smooth,
}
