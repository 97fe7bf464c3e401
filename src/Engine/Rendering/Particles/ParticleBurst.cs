namespace Gravemarch.Engine.Rendering;

/// <summary>Particles emitted at once at <see cref="time"/> into the cycle, repeated <see cref="cycles"/> times.</summary>
[Serializable]
public sealed class ParticleBurst
{
    public float time;

    public int minCount = 10;

    public int maxCount = 10;

    public int cycles = 1;

    public float repeatInterval = 0.01f;
}
