using System.Numerics;
using Gravemarch.Engine;
using Gravemarch.Engine.Physics;
using Gravemarch.Engine.Rendering;

namespace Gravemarch.Hazards;

/// <summary>
/// A switchable beam along the emitter's local down axis. Two edge rays measure it every physics step; the
/// quad's far end follows the slope it hits unless the edges differ too much, when it stops flat at the nearer.
/// The beam only tells what enters it; each object's <see cref="LaserEffector"/> decides what happens.
/// </summary>
public sealed class LaserBehaviour : Component, IFixedUpdatable, ITriggerHandler2D
{
    public const float MaxBeamDistance = 20f;
    private const float BeamWidth = 0.5f;

    public bool PerformExplosion;

    /// <summary>The beam's visual object; its local up axis defines the beam direction.</summary>
    public SceneObject? beamTransform;

    public BoxCollider2D? beamCollider;

    public ParticleSystem? laserEndParticles;

    public ParticleSystem? laserStartParticles;

    public LayerMask beamLayerMask;

    public MeshFilter? BeamMesh;

    public SceneObject? Beam_L;

    public SceneObject? Beam_R;

    public float maxInBeamDistance = 0.3f;

    [NonSerialized]
    private Collider2D? headCollider;

    [NonSerialized]
    private float beamDistance;

    [NonSerialized]
    private bool isActive;

    [NonSerialized]
    private Mesh? quad;

    [NonSerialized]
    private readonly Collider2D[] inBeam = new Collider2D[16];

    public float BeamDistance => beamDistance;

    public bool IsActive => isActive;

    protected override void Awake()
    {
        headCollider = GetComponent<Collider2D>();
        if (headCollider is not null) headCollider.Enabled = false;
        // The beam's trigger sits on the beam's own object; its entries come back here.
        if (beamCollider is not null && beamCollider.SceneObject != SceneObject && beamCollider.GetComponentInParent<Rigidbody2D>()?.SceneObject != SceneObject)
        {
            var relay = beamCollider.GetComponent<LaserBeamTrigger>() ?? beamCollider.SceneObject.AddComponent<LaserBeamTrigger>();
            relay.laser = this;
        }
    }

    protected override void Start() => UpdateBeamSize();

    public void FixedUpdate() => UpdateBeamSize();

    public void UpdateBeam() => UpdateBeamSize();

    public void UpdateBeamSize()
    {
        if (beamTransform is null || Beam_L is null || Beam_R is null) return;
        var down = -beamTransform.Transform.Up;
        var left = Physics2D.Raycast(Beam_L.Transform.Position, down, MaxBeamDistance, beamLayerMask);
        var right = Physics2D.Raycast(Beam_R.Transform.Position, down, MaxBeamDistance, beamLayerMask);
        ApplyMeasurement(left ? left.Distance : null, right ? right.Distance : null);
    }

    /// <summary>Fits the beam to the two edge measurements (null where a ray hit nothing).</summary>
    public void ApplyMeasurement(float? leftHit, float? rightHit)
    {
        if (leftHit is { } l && rightHit is { } r)
        {
            if (MathF.Abs(l - r) > maxInBeamDistance) l = r = MathF.Min(l, r);
            var distance = (l + r) / 2f;
            if (distance == beamDistance) return;
            UpdateMesh(l, r, BeamWidth);
            SetBeamSize(distance);
            return;
        }
        if (beamDistance == MaxBeamDistance) return;
        UpdateMesh(MaxBeamDistance, MaxBeamDistance, BeamWidth);
        SetBeamSize(MaxBeamDistance);
    }

    /// <summary>The beam quad in the beam's space: its left edge <paramref name="heightx"/> long, its right <paramref name="heighty"/>.</summary>
    public void UpdateMesh(float heightx, float heighty, float width)
    {
        // One quad per laser, rewritten in place so a beam that keeps changing allocates nothing.
        quad ??= new Mesh
        {
            vertices = new Vector3[4],
            uv = [new(0f, 0f), new(1f, 0f), new(0f, 1f), new(1f, 1f)],
            normals = [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ],
            triangles = [0, 2, 1, 2, 3, 1],
        };
        quad.vertices[0] = new Vector3(-width / 2f, 0f, 0f);
        quad.vertices[1] = new Vector3(width / 2f, 0f, 0f);
        quad.vertices[2] = new Vector3(-width / 2f, -heightx, 0f);
        quad.vertices[3] = new Vector3(width / 2f, -heighty, 0f);
        if (BeamMesh is not null) BeamMesh.mesh = quad;
    }

    public void SetBeamSize(float distance)
    {
        if (laserEndParticles is not null) laserEndParticles.Transform.LocalPosition = new Vector2(0f, -distance);
        if (beamCollider is not null)
        {
            beamCollider.Size = new Vector2(beamCollider.Size.X, distance);
            beamCollider.Offset = new Vector2(beamCollider.Offset.X, -distance / 2f);
        }
        beamDistance = distance;
        if (isActive) WakeBodiesInBeam();
    }

    public void SetActiveState(bool active)
    {
        isActive = active;
        beamTransform?.SetActive(active);
        if (headCollider is not null) headCollider.Enabled = active;
        if (active)
        {
            WakeBodiesInBeam();
            laserEndParticles?.Play();
            laserStartParticles?.Play();
        }
        else
        {
            laserEndParticles?.Stop();
            laserStartParticles?.Stop();
        }
    }

    // A body resting where the beam appears or grows would sleep through it; wake it so the trigger sees it.
    private void WakeBodiesInBeam()
    {
        if (beamCollider is null || !beamCollider.IsActiveAndEnabled) return;
        var n = beamCollider.OverlapCollider(ContactFilter2D.NoFilter(), inBeam);
        for (var i = 0; i < n; i++)
        {
            inBeam[i].AttachedRigidbody?.WakeUp();
            inBeam[i] = null!;
        }
    }

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (!isActive) return;
        other.GetComponentInParent<LaserEffector>()?.OnLaserEnter(PerformExplosion);
    }
}
