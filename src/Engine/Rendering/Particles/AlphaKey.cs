/*
 * Holds one alpha stop of a ColorGradient, which blends linearly between neighbouring stops.
 */
namespace Gravemarch.Engine.Rendering;

[Serializable]
public sealed class AlphaKey
{
    public float time;

    public float alpha = 1f;
}
