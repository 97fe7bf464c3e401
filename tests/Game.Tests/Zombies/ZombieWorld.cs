/*
 * Sets up a game world small enough for tests and gives them short calls to fill it, run it and
 * read what happened. The constructor starts the headless host, captures the log, adds a camera
 * and a crowd, and subscribes to the kill action. Tests then add floors, walls and zombies and
 * advance time with Run or Steps, while kills gather in Killed and messages in Log. The game
 * actions are static and shared by the whole process, so each world must be disposed.
 */
using System.Numerics;
using Gravemarch.Core;
using Gravemarch.Engine;
using Gravemarch.Engine.Content;
using Gravemarch.Engine.Physics;
using Gravemarch.Engine.Rendering;
using Gravemarch.Zombies;

namespace Gravemarch.Game.Tests.Zombies;

/// <summary>A small world built in code: a camera, the crowd, floors, walls and obstacles, and zombies of the shipped template.</summary>
public sealed class ZombieWorld : IDisposable
{
    public const string LOOK = "Prefabs/Zombies/Skins/Classic/Zombie1";

    public ZombieWorld()
    {
        Host = new HeadlessHost();
        Log = Engine.Log.Capture();
        var camera = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camera.AddComponent<Camera>();
        var crowdObject = new SceneObject("Crowd");
        Crowd = crowdObject.AddComponent<ZombieCrowd>();
        crowdObject.AddComponent<InputController>();
        GameplayActions.OnZombieKilled += OnKilled;
    }

    public HeadlessHost Host { get; }

    public LogCapture Log { get; }

    public ZombieCrowd Crowd { get; }

    public List<ZombieCharacter> Killed { get; } = new();

    public void Dispose()
    {
        // The action outlives this world; without this, a disposed world would go on recording the
        // kills of later tests.
        GameplayActions.OnZombieKilled -= OnKilled;
        Log.Dispose();
        Host.Dispose();
    }

    private void OnKilled(ZombieCharacter z) => Killed.Add(z);

    /// <summary>A static floor whose top is at <paramref name="y"/>.</summary>
    public SceneObject Floor(float x0, float x1, float y)
    {
        var o = new SceneObject("Floor") { Layer = Layers.NameToLayer("Ground") };
        // Position is the centre of a box one unit high, hence the half unit down. Floor(-20, 20,
        // 0) gives a 40 by 1 box centred at (0, -0.5) with its top at 0.
        o.Transform.Position = new Vector2((x0 + x1) / 2f, y - 0.5f);
        o.AddComponent<BoxCollider2D>().Size = new Vector2(x1 - x0, 1f);
        return o;
    }

    /// <summary>A thin redirect marker zombies walk into, centred at x.</summary>
    public SceneObject RedirectWall(float x, float y0, float y1)
    {
        var o = new SceneObject("Redirect") { Layer = Layers.NameToLayer("ZombieRedirectCollider") };
        o.Transform.Position = new Vector2(x, (y0 + y1) / 2f);
        var box = o.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(0.3f, y1 - y0);
        // A trigger reports contact without blocking, so the zombie is turned by its own code and
        // not by a collision.
        box.IsTrigger = true;
        return o;
    }

    /// <summary>
    /// Here (x, y) is the centre of the box, whereas Floor takes the height of its top. Pass
    /// trigger: false for an obstacle that physically blocks.
    /// </summary>
    public SceneObject Obstacle(string tag, float x, float y, Vector2 size, bool trigger = true, string layer = "Obstacle")
    {
        var o = new SceneObject("Obstacle " + tag) { Layer = Layers.NameToLayer(layer), Tag = tag };
        o.Transform.Position = new Vector2(x, y);
        var box = o.AddComponent<BoxCollider2D>();
        box.Size = size;
        box.IsTrigger = trigger;
        return o;
    }

    /// <summary>A held zombie of the shipped template standing with its feet at (x, y), dressed and in the crowd.</summary>
    public ZombieCharacter Spawn(float x, float y, bool right = true, string look = LOOK, int id = 0)
    {
        var template = Resources.Load<SceneObject>("Prefabs/Zombies/Zombie") ?? throw new InvalidOperationException("no zombie template");
        var zombie = EngineObject.Instantiate(template, new Vector2(x, y));
        var controller = zombie.GetComponent<ZombieController>()!;
        var character = zombie.GetComponent<ZombieCharacter>()!;
        // The direction is set before movement is initialised, and the crowd receives the zombie
        // last, when it is fully set up.
        controller.ChangeMovingDirection(right ? 1f : -1f);
        character.SetZombieVisuals(Resources.Load<SceneObject>(look));
        character.SetZombieID(id);
        controller.InitZombieMovementOnStartPoint();
        Crowd.AddZombieToCrowdList(controller);
        return character;
    }

    /// <summary>
    /// Raises the order directly, bypassing the pointer; with no subscriber it does nothing.
    /// </summary>
    public static void Launch() => GameplayActions.OnLaunchZombies?.Invoke();

    public static void Stop() => GameplayActions.OnStopZombies?.Invoke();

    public void Run(float seconds) => Host.RunFor(seconds);

    public void Steps(int n) => Host.Step(n);

    public static T[] All<T>() where T : class => SceneObject.FindObjectsOfType<T>();

    /// <summary>
    /// Built from the log at each read, so read it after the run it should judge; messages below
    /// Warning are left out.
    /// </summary>
    public string Problems => string.Join("\n", Log.Lines.Where(l => l.Level >= LogLevel.Warning).Select(l => l.Message));
}
