/*
 * Awake passes the listed points to the IPath on the same object, so the path is filled before
 * Start methods read it. CreatePath can be called again to rebuild it.
 */
using System.Numerics;
using Gravemarch.Engine;

namespace Gravemarch.Paths;

/// <summary>Builds its object's path from points typed into the level data, as soon as it is created.</summary>
public sealed class LinearPathCreator : Component, IPathCreator
{
    public bool flipNormals;

    public List<Vector2> points = new() { Vector2.Zero, Vector2.One };

    public NormalCalculation normalCalculationMethod;

    protected override void Awake() => CreatePath();

    public void CreatePath()
    {
        var path = GetComponent<IPath>();
        if (path is null)
        {
            Log.Error($"{SceneObject.Path}: a linear path builder needs a path on the same object.");
            return;
        }
        if (points is null || points.Count < 2)
        {
            Log.Error($"{SceneObject.Path}: a path needs at least 2 points; using (0, 0) to (1, 1).");
            // The replacement is stored in the field, so a later rebuild uses it without logging
            // again.
            points = new List<Vector2> { Vector2.Zero, Vector2.One };
        }
        // The path gets a copy; later edits to the list reach it only through another CreatePath.
        path.InitializePath(points.ToArray(), flipNormals, normalCalculationMethod);
    }
}
