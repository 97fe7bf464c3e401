using Gravemarch.Engine.Content;
namespace Gravemarch.Engine.Rendering;

/// <summary>Duration, looping, speed and the start values of each particle.</summary>
[Serializable]
public sealed class ParticleMainModule
{
    /// <summary>Seconds of one emission cycle (may be infinite).</summary>
    [Bound(0.01, 10000)] public float duration = 5f;

    public bool loop = true;

    public bool playOnAwake = true;

    /// <summary>A looping system starts as if it had already run one cycle.</summary>
    public bool prewarm;

    [Bound(0, 1000)] public MinMaxCurve startLifetime = new(5f);

    public MinMaxCurve startSpeed = new(5f);

    public MinMaxCurve startSize = new(1f);

    /// <summary>Degrees.</summary>
    public MinMaxCurve startRotation = new(0f);

    public MinMaxColor startColor = new(Color.white);

    /// <summary>Multiple of the world gravity (9.81 downwards) the particles feel.</summary>
    public float gravityModifier;

    /// <summary>Multiplies the time the system advances per frame.</summary>
    [Bound(0, 100)] public float simulationSpeed = 1f;

    public ParticleSimulationSpace simulationSpace = ParticleSimulationSpace.Local;

    /// <summary>Room for this many live particles, set aside once.</summary>
    [Bound(0, 10000)] public int maxParticles = 1000;
}
