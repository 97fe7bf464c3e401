/*
 * Loads the bird template from the game's content, sets it on a closed curved route and checks its
 * parts, its flight and how it takes blows. The constructor builds the level inactive, gives the
 * bird its route and only then switches the level on; each test then steps the host. Where the
 * claw and flight tests use a rig, here the template's own colliders, animator and child objects
 * are under test.
 */
using System.Numerics;
using Gravemarch.Bosses;
using Gravemarch.Engine;
using Gravemarch.Engine.Animation;
using Gravemarch.Engine.Content;
using Gravemarch.Engine.Paths;
using Gravemarch.Engine.Physics;

namespace Gravemarch.Game.Tests.Bosses;

/// <summary>The shipped bird template, placed on a route as a level places it.</summary>
public sealed class GiantBirdTemplateTests : IDisposable
{
    private readonly HeadlessHost host = new(frameTime: 1f / 60f);
    /// <summary>
    /// Captured before the template is loaded, so that warnings from loading count too.
    /// </summary>
    private readonly LogCapture log = Log.Capture();
    private readonly SceneObject bird;
    private readonly BezierPathCreator route;

    public GiantBirdTemplateTests()
    {
        var level = new SceneObject("Level");
        var routeObject = new SceneObject("Route");
        routeObject.Transform.SetParent(level.Transform, worldPositionStays: false);
        route = routeObject.AddComponent<BezierPathCreator>();
        route.points = [new(-3f, 4f), new(-3f, 7f), new(3f, 7f), new(3f, 4f), new(3f, 1f), new(-3f, 1f)];
        route.closed = true;
        // The bird is created when the level is: the route must be set on it before.
        level.SetActive(false);
        var template = Resources.Load<SceneObject>("Prefabs/Bosses/GiantBird");
        Assert.NotNull(template);
        // Created under the inactive level, so the bird doesn't wake before its route is set.
        bird = EngineObject.Instantiate(template, level.Transform);
        bird.GetComponent<BossBirdController>()!.pathCreator = route;
        level.SetActive(true);
    }

    public void Dispose()
    {
        log.Dispose();
        host.Dispose();
    }

    private BossBirdController Controller => bird.GetComponent<BossBirdController>()!;

    private Animator Animator => bird.GetComponent<Animator>()!;

    [Fact]
    public void The_template_loads_whole_and_its_bird_flies_the_route_with_both_claws()
    {
        host.RunFor(1f);

        Assert.DoesNotContain(log.Lines, l => l.Level >= LogLevel.Warning);
        Assert.Equal(2, Controller.Claws.Count);
        Assert.Same(Animator, Controller.animator);
        // The controller drives the animator through these names, so the template's animator has
        // to declare them.
        foreach (var p in new[] { BossBirdController.HIT, BossBirdController.HITS_COUNT, BossBirdController.HOLDING_ZOMBIE })
        {
            Assert.True(Animator.HasParameter(p), p);
        }
        // One second at bossSpeed covers that distance from the route's start; the tolerance
        // leaves room for small errors of frame timing.
        var expected = route.Path.GetPointAtDistance(Controller.bossSpeed * 1f);
        Assert.True(Vector2.Distance(expected, bird.Transform.Position) < 0.05f, $"at {bird.Transform.Position}, expected {expected}");
    }

    [Fact]
    public void A_fast_body_striking_the_bird_counts_a_hit_and_leaves_its_mark_while_a_slow_one_does_not()
    {
        // Holds the bird still, so the rocks meet it at a known place.
        Controller.bossSpeed = 0f;
        host.Step();
        Rigidbody2D Rock(float speed)
        {
            var o = new SceneObject("Rock");
            // Starts 2.5 units to the left and, without gravity, flies straight at the bird.
            o.Transform.Position = bird.Transform.Position + new Vector2(-2.5f, 0.05f);
            var body = o.AddComponent<Rigidbody2D>();
            body.GravityScale = 0f;
            o.AddComponent<CircleCollider2D>().Radius = 0.3f;
            body.Velocity = new Vector2(speed, 0f);
            return body;
        }

        // At speed 2 it covers up to 3 units in 1.5 s, enough to reach the bird, so the missing
        // hit is due to its low speed and not to a miss.
        var slow = Rock(2f);
        host.RunFor(1.5f);
        Assert.Equal(0, Animator.GetInteger(BossBirdController.HITS_COUNT));
        // Cleared away so that it can't block the fast rock or touch the bird again.
        EngineObject.Destroy(slow.SceneObject);

        Rock(12f);
        host.RunFor(0.6f);
        Assert.Equal(1, Animator.GetInteger(BossBirdController.HITS_COUNT));
        // The first hit shows only the bandage; the wing's tear stays hidden.
        Assert.True(bird.Transform.Find("Visual/Head/Bandage")!.SceneObject.ActiveSelf);
        Assert.False(bird.Transform.Find("Visual/WingNear/Tear")!.SceneObject.ActiveSelf);
    }
}
