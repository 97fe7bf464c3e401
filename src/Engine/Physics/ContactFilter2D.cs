namespace Gravemarch.Engine.Physics;

/// <summary>Which colliders an overlap query reports.</summary>
public struct ContactFilter2D
{
    public bool UseLayerMask;
    public int LayerMask;

    /// <summary>Whether trigger colliders are reported too.</summary>
    public bool UseTriggers;

    /// <summary>Every collider, triggers included.</summary>
    public static ContactFilter2D NoFilter() => new() { UseTriggers = true };

    /// <summary>Colliders on the layers of <paramref name="layerMask"/>.</summary>
    public static ContactFilter2D ForLayers(int layerMask, bool useTriggers = false)
        => new() { UseLayerMask = true, LayerMask = layerMask, UseTriggers = useTriggers };

    public void SetLayerMask(int layerMask)
    {
        UseLayerMask = true;
        LayerMask = layerMask;
    }

    internal readonly bool Accepts(Collider2D c)
    {
        if (!UseTriggers && c.IsTrigger) return false;
        return !UseLayerMask || (LayerMask & (1 << c.SceneObject.Layer)) != 0;
    }
}
