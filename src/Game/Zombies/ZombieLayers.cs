using Gravemarch.Engine;

namespace Gravemarch.Zombies;

/// <summary>The layer and tag names zombies, ragdolls and hazards agree on.</summary>
public static class ZombieLayers
{
    public const string OBSTACLE = "Obstacle";
    public const string ZOMBIE = "Zombie";
    public const string ZOMBIE_RAGDOLL = "ZombieRagdoll";
    public const string ZOMBIE_GROUND_COLLIDER = "ZombieGroundCollider";
    public const string ZOMBIE_REDIRECT_COLLIDER = "ZombieRedirectCollider";

    public const string TAG_FLAMES = "Flames";
    public const string TAG_FREEZER = "Freezer";
    public const string TAG_BOUNCY_BALL = "BouncyBall";
    public const string TAG_BURNING_GROUND = "BurningGround";
    public const string TAG_PLANT = "Plant";
    public const string TAG_CRUSH_LIMBS_CATCHER = "CRUSH_LIMBS_CATCHER";
    public const string TAG_CRUSH = "CRUSH";

    /// <summary>
    /// The filter of the redirect probes (zombies, electrocuted figures, ball visuals): the layer
    /// "ZombieRedirectCollider" and nothing else. Templates set it as data; this is the same mask.
    /// </summary>
    public static LayerMask RedirectMask
    {
        get
        {
            // The one layer looked up alone: GetMask's name list was an array at every call (every ball released).
            var layer = Layers.NameToLayer(ZOMBIE_REDIRECT_COLLIDER);
            return layer >= 0 ? LayerMask.Of(layer) : LayerMask.Nothing;
        }
    }

    public static bool IsOnLayer(SceneObject o, string layerName) => o.Layer == Layers.NameToLayer(layerName);
}
