/*
 * Holds how many particles a system emits, as a steady rate plus timed bursts.
 */
using Gravemarch.Engine.Content;
namespace Gravemarch.Engine.Rendering;

[Serializable]
public sealed class ParticleEmissionModule
{
    public bool enabled = true;

    /// <summary>Particles per second.</summary>
    [Bound(0, 10000)] public MinMaxCurve rateOverTime = new(10f);

    public List<ParticleBurst> bursts = new();

    /// <summary>
    /// Reads the middle of the range but writes a constant: 4 to 8 reads 6, and storing that 6 ends
    /// the randomness.
    /// </summary>
    public float rateOverTimeMultiplier
    {
        get => rateOverTime.constant;
        set => rateOverTime = new MinMaxCurve(value);
    }
}
