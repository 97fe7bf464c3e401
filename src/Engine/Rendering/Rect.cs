/*
 * Stores a minimum corner and a size, and derives the far edges and centre from them on each read,
 * so nothing else needs updating after a move or resize.
 */
using System.Numerics;

namespace Gravemarch.Engine.Rendering;

/// <summary>An axis-aligned rectangle: position of its minimum corner and its size.</summary>
public record struct Rect(float x, float y, float width, float height)
{
    public Rect(Vector2 position, Vector2 size) : this(position.X, position.Y, size.X, size.Y)
    {
    }

    /// <summary>
    /// Reversed edges are not swapped: x from 5 to 2 gives width -3, and Contains is then false for
    /// every point.
    /// </summary>
    public static Rect MinMax(float xMin, float yMin, float xMax, float yMax) => new(xMin, yMin, xMax - xMin, yMax - yMin);

    public readonly float xMin => x;

    public readonly float yMin => y;

    public readonly float xMax => x + width;

    public readonly float yMax => y + height;

    public Vector2 position
    {
        readonly get => new(x, y);
        set => (x, y) = (value.X, value.Y);
    }

    /// <summary>
    /// Setting the size keeps the minimum corner, so the centre shifts.
    /// </summary>
    public Vector2 size
    {
        readonly get => new(width, height);
        set => (width, height) = (value.X, value.Y);
    }

    public readonly Vector2 center => new(x + width / 2f, y + height / 2f);

    public readonly bool Contains(Vector2 p) => p.X >= xMin && p.X <= xMax && p.Y >= yMin && p.Y <= yMax;

    /// <summary>
    /// Edges count, so rectangles that merely touch overlap, such as x 0..2 and 2..4.
    /// </summary>
    public readonly bool Overlaps(Rect o) => o.xMax >= xMin && o.xMin <= xMax && o.yMax >= yMin && o.yMin <= yMax;

    /// <summary>The point at normalised coordinates (0..1 on each axis) inside the rectangle.</summary>
    public readonly Vector2 PointAt(Vector2 normalized) => new(x + width * normalized.X, y + height * normalized.Y);
}
