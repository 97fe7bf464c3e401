using Gravemarch.Engine;

namespace Gravemarch.Utilities;

public static class LayerMaskExtension
{
    /// <summary>True when the layer's bit is set in the mask.</summary>
    public static bool Contains(LayerMask mask, int layer) => layer is >= 0 and < Layers.Count && mask.Value == (mask.Value | (1 << layer));
}
