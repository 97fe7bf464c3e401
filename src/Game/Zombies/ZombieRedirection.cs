using Gravemarch.Engine;
using Gravemarch.Engine.Physics;

namespace Gravemarch.Zombies;

/// <summary>Probes a short way ahead of the zombie and turns it back at a redirect wall.</summary>
public sealed class ZombieRedirection : Component, IFixedUpdatable
{
    public const float PROBE_DISTANCE = 0.3f;

    [SerializeField] private ZombieController? zombieController = null;
    [SerializeField] private bool isCheckingForRedirection = true;

    /// <summary>What counts as a redirect wall.</summary>
    public LayerMask redirectLayers = ZombieLayers.RedirectMask;

    /// <summary>Switched off while a drone or the bird's claw carries the zombie.</summary>
    public bool IsCheckingForRedirection
    {
        get => isCheckingForRedirection;
        set => isCheckingForRedirection = value;
    }

    protected override void Awake() => zombieController = GetComponentInParent<ZombieController>();

    public void FixedUpdate()
    {
        if (!isCheckingForRedirection || zombieController is null) return;
        var direction = Transform.Right * zombieController.Velocity.X;
        if (direction == System.Numerics.Vector2.Zero) return;
        var hit = Physics2D.Raycast(Transform.Position, direction, PROBE_DISTANCE, redirectLayers);
        if (hit.Collider is not null) zombieController.OnRedirectCollision();
    }
}
