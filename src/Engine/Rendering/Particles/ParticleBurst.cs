using Gravemarch.Engine.Content;
namespace Gravemarch.Engine.Rendering;

/// <summary>Particles emitted at once at <see cref="time"/> into the cycle, repeated <see cref="cycles"/> times.</summary>
[Serializable]
public sealed class ParticleBurst
{
    [Bound(0, 10000)] public float time;

    [Bound(0, 10000)] public int minCount = 10;

    [Bound(0, 10000)] public int maxCount = 10;

    [Bound(0, 10000)] public int cycles = 1;

    [Bound(0.001, 10000)] public float repeatInterval = 0.01f;
}
