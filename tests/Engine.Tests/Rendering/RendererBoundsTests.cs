/*
 * Checks that a sprite renderer's bounds are never stale after a change to its transform, its
 * parents, its size, its draw mode or its sprite. Each case builds the same parent and child,
 * reads the bounds once so a box is stored, makes one change and compares the box read afterwards.
 */
using System.Numerics;
using Gravemarch.Engine.Rendering;

namespace Gravemarch.Engine.Tests.Rendering;

/// <summary>A sprite keeps its last box until something it is made from changes: each such change must show.</summary>
public sealed class RendererBoundsTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// With no pixels per unit given, 100 pixels come out as one unit.
    /// </summary>
    private static Sprite Square(int pixels) => new(new Texture(pixels, pixels), new Rect(0, 0, pixels, pixels), new Vector2(0.5f, 0.5f));

    /// <summary>
    /// The starting box is 2 by 1 around the origin. A quarter turn of the parent swaps its sides,
    /// and Simple mode ignores the size and uses the sprite's own 1 by 1.
    /// </summary>
    public static TheoryData<string, Rect> Changes => new()
    {
        { "nothing", Rect.MinMax(-1, -0.5f, 1, 0.5f) },
        { "own position", Rect.MinMax(1, -0.5f, 3, 0.5f) },
        { "parent position", Rect.MinMax(-1, 2.5f, 1, 3.5f) },
        { "parent rotation", Rect.MinMax(-0.5f, -1, 0.5f, 1) },
        { "parent scale", Rect.MinMax(-2, -1, 2, 1) },
        { "re-parented", Rect.MinMax(4, -0.5f, 6, 0.5f) },
        { "size", Rect.MinMax(-1.5f, -0.5f, 1.5f, 0.5f) },
        { "draw mode", Rect.MinMax(-0.5f, -0.5f, 0.5f, 0.5f) },
        { "sprite", Rect.MinMax(-1, -1, 1, 1) },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_sprite_box_follows_every_change_it_is_made_from(string change, Rect expected)
    {
        var parent = new SceneObject("parent");
        var other = new SceneObject("other");
        other.Transform.Position = new Vector2(5, 0);
        var child = new SceneObject("child");
        child.Transform.SetParent(parent.Transform);
        var r = child.AddComponent<SpriteRenderer>();
        r.sprite = Square(100);
        r.drawMode = SpriteDrawMode.Sliced;
        r.size = new Vector2(2, 1);
        host.Step();
        // Without this first read there would be no stored box to go stale.
        _ = r.bounds;

        switch (change)
        {
            case "own position": child.Transform.LocalPosition = new Vector2(2, 0); break;
            case "parent position": parent.Transform.Position = new Vector2(0, 3); break;
            case "parent rotation": parent.Transform.Rotation = 90f; break;
            case "parent scale": parent.Transform.LocalScale = new Vector2(2, 2); break;
            // Keeping the local position of zero moves the child to the new parent at x = 5,
            // giving 4 to 6.
            case "re-parented": child.Transform.SetParent(other.Transform, worldPositionStays: false); break;
            case "size": r.size = new Vector2(3, 1); break;
            case "draw mode": r.drawMode = SpriteDrawMode.Simple; break;
            // Sliced mode takes its box from size, which would hide a new sprite. Bounds are read
            // again after the mode change so that the sprite alone has to refresh them.
            case "sprite": r.drawMode = SpriteDrawMode.Simple; _ = r.bounds; r.sprite = Square(200); break;
        }

        var b = r.bounds;
        // Compared to four decimals because the rotated case carries rounding error.
        Assert.Equal(expected.xMin, b.xMin, 4);
        Assert.Equal(expected.yMin, b.yMin, 4);
        Assert.Equal(expected.xMax, b.xMax, 4);
        Assert.Equal(expected.yMax, b.yMax, 4);
    }
}
