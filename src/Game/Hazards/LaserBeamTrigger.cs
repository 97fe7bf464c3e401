using Gravemarch.Engine;
using Gravemarch.Engine.Physics;

namespace Gravemarch.Hazards;

/// <summary>Passes what enters a laser's beam trigger to the laser that owns the beam.</summary>
public sealed class LaserBeamTrigger : Component, ITriggerHandler2D
{
    [NonSerialized]
    public LaserBehaviour? laser;

    public void OnTriggerEnter2D(Collider2D other) => laser?.OnTriggerEnter2D(other);
}
