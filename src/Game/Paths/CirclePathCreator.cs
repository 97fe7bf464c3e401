/*
 * Start computes evenly spaced points on the arc and hands them to the IPath on the same object.
 * Points are relative to the circle's centre, and CreatePath is public so that a reader can build
 * the path before Start has run.
 */
using Gravemarch.Engine.Content;
using System.Numerics;
using Gravemarch.Engine;

namespace Gravemarch.Paths;

/// <summary>Builds its object's path along an arc of a circle centred on the object, when it starts.</summary>
public sealed class CirclePathCreator : Component, IPathCreator
{
    private const float DegToRad = 0.017453292f;

    public float arcAngle = 360f;

    public float startAngle;

    public float radius = 1f;

    [Bound(3, 1024)] public int resolution = 16;

    public bool flipNormals;

    protected override void Start() => CreatePath();

    public void CreatePath()
    {
        var path = GetComponent<IPath>();
        if (path is null)
        {
            Log.Error($"{SceneObject.Path}: a circle path builder needs a path on the same object.");
            return;
        }
        if (resolution < 3)
        {
            Log.Error($"{SceneObject.Path}: a circle path needs a resolution of at least 3, not {resolution}.");
            // Raised to 3 so that the division by resolution below stays valid.
            resolution = 3;
        }
        // One point more than there are steps, as both ends count: a full circle ends where it
        // began.
        var pts = new Vector2[resolution + 1];
        for (var i = 0; i <= resolution; i++)
        {
            // With 4 steps over 360 degrees from 0, the angles are 0, 90, 180, 270 and 360.
            var angle = (startAngle + i * arcAngle / resolution) * DegToRad;
            pts[i] = new Vector2(radius * MathF.Cos(angle), radius * MathF.Sin(angle));
        }
        path.InitializePath(pts, flipNormals, NormalCalculation.Circle);
    }
}
