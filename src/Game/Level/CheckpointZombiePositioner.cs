using System.Numerics;
using Gravemarch.Engine;
using Gravemarch.Zombies;

namespace Gravemarch.Level;

/// <summary>Places one freshly spawned zombie at its slot of the start area, then removes itself.</summary>
public sealed class CheckpointZombiePositioner : Component
{
    [NonSerialized] public ZombieController? zombieController;

    protected override void Awake() => zombieController = GetComponent<ZombieController>();

    /// <summary>Spreads the zombies evenly over [centre − extent, centre + extent], zombie 0 at the front.</summary>
    public void SetZombieInPosition(Vector2 areaCenter, float areaExtent, int index)
    {
        var start = SceneObject.FindObjectOfType<StartPoint>();
        var count = start?.spawnZombiesNumber ?? 1;
        var right = start?.startMoveRight ?? true;
        var x = SlotX(areaCenter.X, areaExtent, index, count, right);
        Transform.Position = new Vector2(x, Transform.Position.Y);
        Destroy(this);
    }

    public static float SlotX(float centerX, float extent, int index, int count, bool walkingRight)
    {
        var step = 2f * extent / (2f * count) * (2f * index + 1f);
        return walkingRight ? centerX + extent - step : centerX - extent + step;
    }
}
