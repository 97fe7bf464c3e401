/*
 * Builds named scene objects with one collider each, for tests that have already created a
 * HeadlessHost. Sizes are full widths and heights, centred on the position.
 */
using System.Numerics;
using Gravemarch.Engine.Physics;

namespace Gravemarch.Engine.Tests.Physics;

/// <summary>Small builders for physics fixtures.</summary>
internal static class Shapes
{
    /// <summary>
    /// Static because no Rigidbody2D is added. The layer is set before the collider exists, so the
    /// collider starts out on it.
    /// </summary>
    public static BoxCollider2D StaticBox(string name, Vector2 position, Vector2 size, int layer = 0, float rotation = 0f)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = position;
        o.Transform.Rotation = rotation;
        var box = o.AddComponent<BoxCollider2D>();
        box.Size = size;
        return box;
    }

    /// <summary>
    /// Returns the body, not the collider; gravity stays at the component's default.
    /// </summary>
    public static Rigidbody2D Box(string name, Vector2 position, Vector2 size, int layer = 0)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = position;
        var rb = o.AddComponent<Rigidbody2D>();
        o.AddComponent<BoxCollider2D>().Size = size;
        return rb;
    }

    /// <summary>
    /// Gravity is off by default, so a ball given zero velocity stays put until something pushes
    /// it.
    /// </summary>
    public static Rigidbody2D Ball(string name, Vector2 position, float radius, Vector2 velocity, float gravityScale = 0f)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        var rb = o.AddComponent<Rigidbody2D>();
        o.AddComponent<CircleCollider2D>().Radius = radius;
        rb.GravityScale = gravityScale;
        rb.Velocity = velocity;
        return rb;
    }
}
