/*
 * Keeps an ordered list of 2D points behind accessors that also take 3D points, dropping z on
 * write and returning it as 0.
 */
using System.Numerics;

namespace Gravemarch.Engine.Rendering;

/// <summary>The control points of a sprite shape, local to its object.</summary>
[Serializable]
public sealed class Spline
{
    public List<Vector2> points = new();

    public int GetPointCount() => points.Count;

    public void Clear() => points.Clear();

    /// <summary>
    /// The index is clamped: with 3 points, 9 appends and -1 prepends. Reading, setting or removing
    /// outside the list throws instead.
    /// </summary>
    public void InsertPointAt(int index, Vector3 point) => points.Insert(Math.Clamp(index, 0, points.Count), new Vector2(point.X, point.Y));

    public void InsertPointAt(int index, Vector2 point) => points.Insert(Math.Clamp(index, 0, points.Count), point);

    public void RemovePointAt(int index) => points.RemoveAt(index);

    public Vector3 GetPosition(int index) => new(points[index], 0f);

    public void SetPosition(int index, Vector3 point) => points[index] = new Vector2(point.X, point.Y);
}
