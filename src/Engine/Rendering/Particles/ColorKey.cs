/*
 * Holds one colour stop of a ColorGradient, whose alpha multiplies the alpha keys' value.
 */
namespace Gravemarch.Engine.Rendering;

[Serializable]
public sealed class ColorKey
{
    public float time;

    public Color color = Color.white;
}
