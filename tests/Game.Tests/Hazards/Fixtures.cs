/*
 * Builds colliders, moving bodies and zombies in the runtime that is current, so a test must have
 * its host running first. Mover and Wall both get their collider from Box; Wall adds no rigid body
 * and so stays put.
 */
using System.Numerics;
using Gravemarch.Engine;
using Gravemarch.Engine.Physics;
using Gravemarch.Zombies;

namespace Gravemarch.Game.Tests.Hazards;

/// <summary>Small physics fixtures for hazard tests.</summary>
internal static class Fixtures
{
    /// <summary>
    /// Resolved on each read rather than stored when the class loads.
    /// </summary>
    public static int ZombieLayer => Layers.NameToLayer("Zombie");

    public static BoxCollider2D Box(SceneObject o, Vector2 size, bool trigger = false)
    {
        var box = o.AddComponent<BoxCollider2D>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    /// <summary>A weightless body sliding at a constant velocity.</summary>
    public static Rigidbody2D Mover(string name, Vector2 position, Vector2 size, Vector2 velocity, int layer)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = position;
        var rb = o.AddComponent<Rigidbody2D>();
        rb.GravityScale = 0f;
        Box(o, size);
        rb.Velocity = velocity;
        return rb;
    }

    /// <summary>A real zombie in the classic look, standing (it falls under gravity like any zombie).</summary>
    public static ZombieCharacter Zombie(string name, Vector2 feet)
    {
        var resources = Runtime.Current.Resources;
        var zombie = EngineObject.Instantiate(resources.LoadTemplate("Prefabs/Zombies/Zombie")!, feet);
        zombie.Name = name;
        var character = zombie.GetComponent<ZombieCharacter>()!;
        character.SetZombieVisuals(resources.LoadTemplate("Prefabs/Zombies/Skins/Classic/Zombie1"));
        return character;
    }

    /// <summary>
    /// The position is the centre and the size the full extent: a floor of height 1 with its top at
    /// y = 0 needs a centre of -0.5.
    /// </summary>
    public static BoxCollider2D Wall(string name, Vector2 position, Vector2 size, int layer = 0, float rotation = 0f)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = position;
        o.Transform.Rotation = rotation;
        return Box(o, size);
    }
}
