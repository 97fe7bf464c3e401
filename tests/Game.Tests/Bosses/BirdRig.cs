/*
 * Sets up a boss bird without loading a level, so that tests can place zombies and claws exactly.
 * The constructor starts the host, lays the route and builds the bird while its root is inactive,
 * then activates it with everything connected. Tests add zombies with Zombie, push them into a
 * claw with MoveInto and step Host. Caught and Released then show what the claws reported.
 */
using System.Numerics;
using Gravemarch.Bosses;
using Gravemarch.Engine;
using Gravemarch.Engine.Animation;
using Gravemarch.Engine.Content;
using Gravemarch.Engine.Paths;
using Gravemarch.Engine.Physics;
using Gravemarch.Zombies;

namespace Gravemarch.Game.Tests.Bosses;

/// <summary>
/// A bird built in code over the shipped content: a straight route along +x from the origin, two claws a few
/// units apart, the shipped animation file, and zombies that stand still wherever they are put.
/// </summary>
public sealed class BirdRig : IDisposable
{
    /// <summary>
    /// Claw positions are offsets from the bird's root. Six units apart with boxes one unit wide,
    /// the two areas cannot overlap.
    /// </summary>
    public static readonly Vector2 LeftClawAt = new(-3f, 0f);
    public static readonly Vector2 RightClawAt = new(3f, 0f);

    /// <summary>
    /// By default the speed is 0. A route passed in replaces the straight one, and routeLength then
    /// has no effect.
    /// </summary>
    public BirdRig(float routeLength = 25f, float bossSpeed = 0f, float frameTime = 1f / 60f, List<Vector2>? route = null, bool closed = false)
    {
        // The host comes first, because the scene objects below are made inside its running
        // engine.
        Host = new HeadlessHost(frameTime: frameTime);
        var routeObject = new SceneObject("Route");
        Route = routeObject.AddComponent<BezierPathCreator>();
        // Four evenly spaced points on one line; for a length of 25 they lie at x = 0, 8.33, 16.67
        // and 25.
        Route.points = route ?? [Vector2.Zero, new(routeLength / 3f, 0f), new(2f * routeLength / 3f, 0f), new(routeLength, 0f)];
        Route.closed = closed;
        // The points were set directly on the component, so the path is told that they changed.
        Route.MarkChanged();

        Root = new SceneObject("GiantBird");
        // The root stays inactive until the claws, route and animator are in place, so its
        // components do not become active half connected.
        Root.SetActive(false);
        Entity = Root.AddComponent<NPCEntity>();
        Animator = Root.AddComponent<Animator>();
        Animator.controller = Resources.Load<AnimatorController>("Animations/Bosses/GiantBird");
        LeftClaw = AddClaw("ClawLeft", LeftClawAt);
        RightClaw = AddClaw("ClawRight", RightClawAt);
        Bird = Root.AddComponent<BossBirdController>();
        Bird.pathCreator = Route;
        Bird.animator = Animator;
        Bird.bossSpeed = bossSpeed;
        Root.SetActive(true);
        // Both claws feed the same two counters, so Caught and Released are totals for the bird.
        foreach (var claw in new[] { LeftClaw, RightClaw })
        {
            claw.OnZombieCaught += () => Caught++;
            claw.OnZombieReleased += () => Released++;
        }
    }

    public HeadlessHost Host { get; }
    public BezierPathCreator Route { get; }
    public SceneObject Root { get; }
    public NPCEntity Entity { get; }
    public Animator Animator { get; }
    public BossBirdController Bird { get; }
    public BossBirdClaw LeftClaw { get; }
    public BossBirdClaw RightClaw { get; }
    public int Caught { get; private set; }
    public int Released { get; private set; }

    /// <summary>
    /// Reads the animator's own parameter, so it shows what the animation is told and not what the
    /// claws hold.
    /// </summary>
    public bool HoldingZombie => Animator.GetBool(BossBirdController.HOLDING_ZOMBIE);

    /// <summary>A standing zombie (no gravity) in a level object of its own, at a world position.</summary>
    public ZombieController Zombie(Vector2 at, string name = "Zombie")
    {
        // The first zombie makes the level object and later ones share it.
        var level = SceneObject.Find("Level") ?? new SceneObject("Level");
        var o = new SceneObject(name) { Layer = Layers.NameToLayer("Zombie") };
        o.Transform.SetParent(level.Transform, worldPositionStays: false);
        o.Transform.Position = at;
        var body = o.AddComponent<Rigidbody2D>();
        // Without gravity the body stays where it is put, and no floor is needed.
        body.GravityScale = 0f;
        o.AddComponent<BoxCollider2D>().Size = new Vector2(0.9f, 1.6f);
        var controller = o.AddComponent<ZombieController>();
        o.AddComponent<ZombieCharacter>();
        var probe = new SceneObject("Redirection");
        probe.Transform.SetParent(o.Transform, worldPositionStays: false);
        probe.AddComponent<ZombieRedirection>();
        return controller;
    }

    /// <summary>Puts the zombie into the claw's area; the claw sees it at the next physics step.</summary>
    public static void MoveInto(ZombieController zombie, BossBirdClaw claw)
    {
        zombie.Transform.Position = claw.Transform.Position;
        // The zombie was moved through its transform, and a body at rest may be asleep; waking it
        // makes the next physics step look at it again.
        zombie.Rigidbody!.WakeUp();
    }

    /// <summary>
    /// The marker component on the zombie's object is the sign of being caught, so this holds
    /// whichever claw took it.
    /// </summary>
    public static bool IsMarked(ZombieController zombie) => zombie.SceneObject.GetComponent<CaughtByBossBirdMarker>() is not null;

    /// <summary>
    /// Needs Root to exist already, and is called before the bird's controller is added.
    /// </summary>
    private BossBirdClaw AddClaw(string name, Vector2 at)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(Root.Transform, worldPositionStays: false);
        o.Transform.LocalPosition = at;
        var box = o.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(1f, 1f);
        // A trigger reports the overlap without pushing the zombie out of the claw.
        box.IsTrigger = true;
        return o.AddComponent<BossBirdClaw>();
    }

    public void Dispose() => Host.Dispose();
}
