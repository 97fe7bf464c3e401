using System.Numerics;
using Gravemarch.Engine;
using Gravemarch.Engine.Physics;
using Gravemarch.Engine.Rendering;

namespace Gravemarch.Hazards;

/// <summary>
/// A drone's scanning cone: a fan of rays below the apex, cut short by whatever they hit, drawn as a mesh and
/// handed to the polygon collider as a trigger area. Rebuilt every frame after all per-frame updates. The
/// outline is world-aligned around the apex, so the apex object is kept unrotated.
/// </summary>
public sealed class DroneScanner : Component, ILateUpdatable
{
    public const float MAX_SCAN_DISTANCE = 40f;

    public float scanningAngle = 10f;

    public float scansAngleRatio = 0.5f;

    public LayerMask scanningMask;

    public MeshFilter? spriteMesh;

    public MeshRenderer? spriteMeshRenderer;

    public PolygonCollider2D? collider2d;

    /// <summary>The cone's apex (this object when unset).</summary>
    public SceneObject? basicTransform;

    // Kept for level data that sets it; the cone is rebuilt every frame either way.
    public bool autoregenerate;

    [NonSerialized]
    public Vector3[] hitPoints = [];

    [NonSerialized]
    public Vector2[] colliderPoints = [];

    [NonSerialized]
    public int[] triangles = [];

    private readonly Mesh?[] meshes = new Mesh?[2];
    private int nextMesh;

    private Transform Apex => basicTransform is not null ? basicTransform.Transform : Transform;

    protected override void Awake() => InitializeArrays();

    public void LateUpdate() => Generate();

    public void InitializeArrays()
    {
        if (!(scansAngleRatio > 0f) || !(scanningAngle >= 0f))
        {
            Log.Error($"{SceneObject.Path}: a drone scanner needs a positive ray spacing and a non-negative angle "
                + $"(got {scansAngleRatio} and {scanningAngle}); using 0.5 and 10.");
            scansAngleRatio = 0.5f;
            scanningAngle = 10f;
        }
        var n = (int)MathF.Floor(scanningAngle / scansAngleRatio) + 2;
        hitPoints = new Vector3[n];
        colliderPoints = new Vector2[n];
        triangles = new int[3 * n - 3];
    }

    public void Generate()
    {
        GenerateHitPoints();
        GenerateMesh();
        GenerateCollider();
        Apex.Rotation = 0f;
    }

    public void EnableScanning()
    {
        SetScanning(true);
        Generate();
    }

    public void DisableScanning() => SetScanning(false);

    private void SetScanning(bool on)
    {
        Enabled = on;
        if (collider2d is not null) collider2d.Enabled = on;
        if (spriteMeshRenderer is not null) spriteMeshRenderer.Enabled = on;
    }

    public void GenerateHitPoints()
    {
        var n = hitPoints.Length;
        if (n < 2) return;
        var apex = new Vector3(Apex.Position, 0f);
        hitPoints[0] = Vector3.Zero;
        var half = scanningAngle / 2f;
        var a = -half;
        // The last slot always takes the far edge, so the stepped rays stop short of it.
        for (var k = 1; a < half && k < n - 1; k++, a += scansAngleRatio) hitPoints[k] = ScanViewInAngle(a) - apex;
        hitPoints[n - 1] = ScanViewInAngle(half) - apex;
    }

    public Vector3 ScanViewInAngle(float angle)
    {
        var apex = Apex.Position;
        var down = -Apex.Up;
        var r = angle * MathF.PI / 180f;
        var (sin, cos) = MathF.SinCos(r);
        var direction = new Vector2(down.X * cos - down.Y * sin, down.X * sin + down.Y * cos);
        var hit = Physics2D.Raycast(apex, direction, MAX_SCAN_DISTANCE, scanningMask);
        var end = hit ? hit.Point : apex + direction * MAX_SCAN_DISTANCE;
        return new Vector3(end, 0f);
    }

    public void GenerateMesh()
    {
        var n = hitPoints.Length;
        for (var j = 0; j <= n - 2; j++)
        {
            triangles[j * 3] = 0;
            triangles[j * 3 + 1] = j + 1;
            triangles[j * 3 + 2] = j;
        }
        if (spriteMesh is null) return;
        // Two meshes taken in turn, made once: the cone is rebuilt every frame, and the mesh handed over last
        // frame is never changed under whoever still holds it.
        var mesh = meshes[nextMesh] ??= new Mesh();
        nextMesh = 1 - nextMesh;
        if (mesh.vertices.Length != n) mesh.vertices = new Vector3[n];
        if (mesh.triangles.Length != triangles.Length) mesh.triangles = new int[triangles.Length];
        hitPoints.CopyTo(mesh.vertices, 0);
        triangles.CopyTo(mesh.triangles, 0);
        spriteMesh.mesh = mesh;
    }

    public void GenerateCollider()
    {
        if (collider2d is null) return;
        for (var i = 0; i < hitPoints.Length; i++) colliderPoints[i] = new Vector2(hitPoints[i].X, hitPoints[i].Y);
        collider2d.SetPath(0, colliderPoints);
    }
}
