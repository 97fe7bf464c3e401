/*
 * Puts hostages and bosses in front of a camera and counts how often they report being hurt,
 * whether by leaving the play area, by impact, by laser or by explosion. Entity hooks each one it
 * creates to the same hurts counter, so a test with two entities reads their sum. The constructor
 * sets up a tall window and the camera, and a test that needs another shape changes the size
 * before creating its entity.
 */
using System.Numerics;
using Gravemarch.Core;
using Gravemarch.Engine;
using Gravemarch.Engine.Physics;
using Gravemarch.Engine.Rendering;
using Gravemarch.Zombies;

namespace Gravemarch.Game.Tests.Zombies;

public sealed class NPCEntityTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private int hurts;

    public NPCEntityTests()
    {
        // At size 10 this tall window shows 5 across and 10 up from the centre, yet (9, 19) must
        // count as inside. The play area here is therefore larger than the picture.
        host.Runtime.ScreenWidth = 500;
        host.Runtime.ScreenHeight = 1000;
        new SceneObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>().orthographicSize = 10f;
    }

    public void Dispose() => host.Dispose();

    private NPCEntity Entity(Vector2 at, EnemyType type = EnemyType.Hostage)
    {
        var o = new SceneObject("Hostage");
        o.Transform.Position = at;
        var e = o.AddComponent<NPCEntity>();
        e.enemyType = type;
        e.OnCollision += () => hurts++;
        return e;
    }

    [Theory]
    [InlineData(10.5f, 0f, true)]
    [InlineData(0f, 20.5f, true)]
    [InlineData(9f, 19f, false)]
    public void Outside_the_play_area_it_is_hurt_every_frame(float x, float y, bool hurt)
    {
        Entity(new Vector2(x, y));
        host.Step(3);
        // One hurt per frame: three steps outside give three, so the event repeats for as long as
        // the entity stays out.
        Assert.Equal(hurt ? 3 : 0, hurts);
    }

    // A wide window (1280x720) shows 10 up and 17.8 across: a boss on a ledge at y 7 stays whole.
    [Theory]
    [InlineData(0f, 7f, false)]
    [InlineData(17f, 0f, false)]
    [InlineData(0f, 10.5f, true)]
    [InlineData(18.5f, 0f, true)]
    public void In_a_wide_window_the_bounds_are_what_it_shows(float x, float y, bool hurt)
    {
        host.Runtime.ScreenWidth = 1280;
        host.Runtime.ScreenHeight = 720;
        Entity(new Vector2(x, y));
        host.Step(3);
        Assert.Equal(hurt ? 3 : 0, hurts);
    }

    /// <summary>
    /// The impact limit lies between 3.9 and 4.1 for ordinary bodies. A bullet has no such limit
    /// and hurts even at speed 1.
    /// </summary>
    [Theory]
    [InlineData(3.9f, "Default", 0)]
    [InlineData(4.1f, "Default", 1)]
    [InlineData(1f, "Bullet", 1)]
    public void A_hard_enough_impact_or_any_bullet_hurts(float speed, string layer, int expected)
    {
        var e = Entity(Vector2.Zero);
        e.SceneObject.AddComponent<BoxCollider2D>();
        // A static body doesn't move, so the impact speed is the hitter's alone.
        e.SceneObject.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Static;
        var hitter = new SceneObject("Hitter") { Layer = Layers.NameToLayer(layer) };
        // The hitter's right edge starts at -1.25. The slowest row covers only one unit in the
        // second that is run, so moving it further away could keep it from arriving.
        hitter.Transform.Position = new Vector2(-1.5f, 0f);
        hitter.AddComponent<BoxCollider2D>().Size = new Vector2(0.5f, 0.5f);
        var body = hitter.AddComponent<Rigidbody2D>();
        body.GravityScale = 0f;
        body.Velocity = new Vector2(speed, 0f);
        host.RunFor(1f);
        Assert.Equal(expected, hurts);
    }

    [Fact]
    public void Lasers_hurt_hostages_but_not_bosses_and_explosions_hurt_both()
    {
        var hostage = Entity(Vector2.Zero);
        var boss = Entity(Vector2.One, EnemyType.Boss);
        hostage.OnLaserEnter();
        boss.OnLaserEnter();
        // Both entities were hit by the laser and share the counter, so a total of 1 means the
        // boss added nothing.
        Assert.Equal(1, hurts);
        boss.OnExplosion(Vector2.UnitX);
        Assert.Equal(2, hurts);
    }
}
