namespace Gravemarch.Engine;

/// <summary>A set of layers as bits; content writes it as a list of layer names.</summary>
public readonly record struct LayerMask(int Value)
{
    public static readonly LayerMask Everything = new(-1);
    public static readonly LayerMask Nothing = new(0);

    public bool Contains(int layer) => layer is >= 0 and < Layers.Count && (Value & (1 << layer)) != 0;

    public static LayerMask GetMask(params string[] layerNames)
    {
        var v = 0;
        foreach (var n in layerNames)
        {
            var l = Layers.NameToLayer(n);
            if (l >= 0) v |= 1 << l;
        }
        return new LayerMask(v);
    }

    public static LayerMask Of(int layer) => new(1 << layer);

    public static implicit operator int(LayerMask m) => m.Value;
}
