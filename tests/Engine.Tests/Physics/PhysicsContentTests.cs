/*
 * Checks that physics described in JSON reaches running bodies, and that bad JSON ends in a logged
 * error instead of an exception. Each test writes its files through the ContentFixture, opens a
 * log capture and only then loads, because the capture must be open when the error is logged.
 * xUnit builds a new instance for each test case, so each has its own fixture, disposed at the
 * end.
 */
using System.Numerics;
using Gravemarch.Engine.Content;
using Gravemarch.Engine.Physics;
using Gravemarch.Engine.Tests.Content;

namespace Gravemarch.Engine.Tests.Physics;

public sealed class PhysicsContentTests : IDisposable
{
    private readonly ContentFixture fx = new();

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// Each escape is one half of a surrogate pair standing alone: well-formed JSON syntax with no
    /// valid text value. The raw literals keep the backslash, so the JSON reader meets the escape
    /// itself.
    /// </summary>
    [Theory]
    [InlineData("""{ "ignoredCollisions": [["Zombie", "\uDDDF"]] }""")]
    [InlineData("""{ "gravity": [0, "\uD800"] }""")]
    public void Physics_settings_with_broken_text_fall_back_to_defaults_with_a_located_error(string json)
    {
        fx.Write("Settings/Physics.json", json);
        using var log = Log.Capture();

        var settings = Gravemarch.Engine.Physics.PhysicsSettings.Load(fx.Root);

        Assert.NotNull(settings);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("Settings/Physics.json"));
    }

    [Fact]
    public void Bodies_colliders_and_the_collision_matrix_load_from_content_and_each_copy_gets_its_own_body()
    {
        // The bad second pair must not cost the first one its effect: the last assertion looks for
        // the logged error, the one before it for zombies that still ignore each other.
        fx.Write("Settings/Physics.json", """
            { "gravity": [0, -20], "ignoredCollisions": [["Zombie", "Zombie"], ["Zombie", "Nowhere"]] }
            """);
        fx.Write("Prefabs/Ball.json", """
            { "name": "Ball", "layer": "Zombie",
              "components": [
                { "type": "Rigidbody2D", "mass": 3, "gravityScale": 0.5, "constraints": "FreezeRotation", "collisionDetectionMode": "Continuous" },
                { "type": "CircleCollider2D", "radius": 0.25, "offset": [0, 0.1], "sharedMaterial": { "friction": 0, "bounciness": 0.8 } },
                { "type": "PolygonCollider2D", "isTrigger": true, "points": [[0, 0], [1, 0], [0, 1]] } ] }
            """);
        using var log = Log.Capture();
        fx.Write("Scenes/Empty.json", """{ "children": [] }""");
        fx.Host.LoadScene("Empty");
        var template = Resources.Load<SceneObject>("Prefabs/Ball")!;

        // With radius 0.25 and centres 0.2 apart the two circles overlap from the start. If their
        // layers collided, the solver would push them apart and the gap would not stay 0.2.
        var a = EngineObject.Instantiate(template, new Vector2(0, 0));
        var b = EngineObject.Instantiate(template, new Vector2(0, 0.2f));
        fx.Host.RunFor(0.5f);

        var rb = a.GetComponent<Rigidbody2D>()!;
        Assert.Equal((3f, 0.5f, RigidbodyConstraints2D.FreezeRotation, CollisionDetectionMode2D.Continuous),
            (rb.Mass, rb.GravityScale, rb.Constraints, rb.CollisionDetectionMode));
        var circle = a.GetComponent<CircleCollider2D>()!;
        Assert.Equal((0.25f, new Vector2(0, 0.1f), 0f, 0.8f), (circle.Radius, circle.Offset, circle.Friction, circle.Bounciness));
        Assert.True(a.GetComponent<PolygonCollider2D>()!.IsTrigger);
        // Falling under half of gravity −20 for half a second: v = −5.
        Assert.Equal(-5f, rb.Velocity.Y, 0.2f);
        // Zombies pass through each other, so both copies fall side by side, each on its own body.
        Assert.NotSame(rb, b.GetComponent<CircleCollider2D>()!.AttachedRigidbody);
        Assert.Equal(0.2f, b.Transform.Position.Y - a.Transform.Position.Y, 0.01f);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("ignoredCollisions"));
    }
}
