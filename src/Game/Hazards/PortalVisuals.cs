using System.Numerics;
using Gravemarch.Engine;

namespace Gravemarch.Hazards;

/// <summary>Marks both ends of a teleport with a burst of particles.</summary>
public sealed class PortalVisuals : Component
{
    /// <summary>One burst; it removes itself when spent.</summary>
    public SceneObject? teleportParticles;

    public void SpawnTeleportParticles(Vector3 position)
    {
        if (teleportParticles == null)
        {
            Log.Warning($"{SceneObject.Path}: no teleport particles to spawn.");
            return;
        }
        Instantiate(teleportParticles, new Vector2(position.X, position.Y), 0f);
    }
}
