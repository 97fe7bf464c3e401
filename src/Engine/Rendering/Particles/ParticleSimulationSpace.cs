namespace Gravemarch.Engine.Rendering;

public enum ParticleSimulationSpace
{
    /// <summary>Live particles move with the emitter.</summary>
    Local,

    /// <summary>Live particles stay where they were born.</summary>
    World,
}
