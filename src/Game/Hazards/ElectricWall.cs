using System.Numerics;
using Gravemarch.Engine;
using Gravemarch.Engine.Physics;
using Gravemarch.Zombies;

namespace Gravemarch.Hazards;

/// <summary>
/// A chain of pylons with an arc from each to the next (and from the last back to the first when closed).
/// Every physics step each live arc sweeps a circle from its pylon and electrocutes the first zombie in it.
/// </summary>
public sealed class ElectricWall : Component, IFixedUpdatable
{
    public ElectricWallSegment? segmentPrefab;

    public bool closed;

    public LayerMask killMask;

    public float killAreaSize = 0.2f;

    [NonSerialized]
    private ElectricWallSegment[] segments = Array.Empty<ElectricWallSegment>();

    public IReadOnlyList<ElectricWallSegment> Segments => segments;

    public bool Closed => closed;

    protected override void Awake()
    {
        segments = SceneObject.GetComponentsInChildren<ElectricWallSegment>();
        var n = segments.Length;
        for (var i = 0; i < n; i++)
        {
            var s = segments[i];
            s.segmentIndex = i;
            s.wall = this;
            s.UpdateElectricity(s.Transform.Position, segments[(i + 1) % n].Transform.Position);
            s.UpdateShaderValues();
        }
        if (n == 0) return;
        segments[0].previousSegment = closed ? segments[n - 1] : null;
        for (var i = 0; i + 1 < n; i++) segments[i + 1].previousSegment = segments[i];
        if (!closed) segments[n - 1].SetAsLastOnOpenPath();
    }

    /// <summary>A pylon moved: turn it into its corner and stretch both arcs that touch it.</summary>
    public void UpdateSegmentAt(int index)
    {
        var n = segments.Length;
        if (index < 0 || index >= n || n < 2) return;
        var prev = index == 0 ? n - 1 : index - 1;
        var next = (index + 1) % n;
        var p = segments[index].Transform.Position;
        var pNext = segments[next].Transform.Position;
        var pPrev = segments[prev].Transform.Position;
        var b = SafeNormalize(pNext - p) + SafeNormalize(pPrev - p);
        segments[index].Transform.Rotation = MathF.Atan2(b.Y, b.X) * Angles.RadToDeg - 90f;
        segments[index].UpdateElectricity(p, pNext);
        segments[index].UpdateShaderValues();
        segments[prev].UpdateElectricity(pPrev, p);
        segments[prev].UpdateShaderValues();
    }

    public void FixedUpdate()
    {
        var n = segments.Length;
        for (var i = 0; i < n; i++)
        {
            var s = segments[i];
            if (!s.IsActive) continue;
            var origin = s.Transform.Position;
            var v = segments[(i + 1) % n].Transform.Position - origin;
            var length = v.Length();
            if (length <= 0f) continue;
            var hit = Physics2D.CircleCast(origin, killAreaSize, v / length, length, killMask);
            if (hit.Collider is null) continue;
            var zombie = hit.Collider.GetComponent<ZombieCharacter>() ?? hit.Collider.GetComponentInParent<ZombieCharacter>();
            zombie?.OnZombieKilledByElectricWall();
        }
    }

    private static Vector2 SafeNormalize(Vector2 v)
    {
        var len = v.Length();
        return len < 1e-6f ? Vector2.Zero : v / len;
    }
}
