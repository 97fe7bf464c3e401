using System.Numerics;
using Gravemarch.Engine;
using Gravemarch.Engine.Physics;
using Gravemarch.Zombies;

namespace Gravemarch.Hazards;

/// <summary>
/// An entry portal: a zombie walking into its trigger is put at the exit at once and walks on the way the
/// exit faces. Only colliders whose own object carries a <see cref="ZombieController"/> go through.
/// </summary>
public sealed class PortalBehaviour : Component, ITriggerHandler2D
{
    /// <summary>A zombie put down inside a portal is let through it once within this time of arriving.</summary>
    private const float ARRIVAL_GRACE = 0.1f;

    private const float FACING_EPSILON = 1e-5f;

    /// <summary>From a zombie's position to the centre of a burst.</summary>
    public Vector3 particlesOffset = new(0f, 1.25f, 0f);

    /// <summary>From the exit portal's position to where the zombie is put.</summary>
    public Vector3 exitPortalPositionOffset = new(0f, 1.25f, 0f);

    /// <summary>The exit portal's object (data refers to objects, whose transforms come with them).</summary>
    public SceneObject? exitPortal;

    public PortalVisuals? portalVisuals;

    [NonSerialized]
    private readonly Dictionary<ZombieController, float> arrivals = new();

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (other.SceneObject.GetComponent<ZombieController>() is not { } zombie) return;
        // In a two-way pair the zombie lands inside the other entry; without this it would bounce back for ever.
        if (arrivals.Remove(zombie, out var arrivedAt) && Time.time - arrivedAt <= ARRIVAL_GRACE) return;
        Teleport(zombie);
    }

    public void Teleport(ZombieController zombie)
    {
        if (exitPortal == null)
        {
            Log.Error($"{SceneObject.Path}: the portal has no exit; the zombie stays where it is.");
            return;
        }
        var exit = exitPortal.Transform;
        var from = new Vector3(zombie.Position, 0f);
        var to = new Vector3(exit.Position, 0f) + exitPortalPositionOffset;
        zombie.Transform.Position = new Vector2(to.X, to.Y);
        var facing = MathF.Cos(exit.Rotation * (MathF.PI / 180f)) * exit.LossyScale.X;
        // An exit turned a quarter round faces neither way; rounding must not make that -x.
        zombie.SetMovingDirection(facing < -FACING_EPSILON ? -1f : 1f);
        if (exitPortal.GetComponent<PortalBehaviour>() is { } exitEntry) exitEntry.arrivals[zombie] = Time.time;
        portalVisuals?.SpawnTeleportParticles(from + particlesOffset);
        portalVisuals?.SpawnTeleportParticles(to + particlesOffset);
    }
}
