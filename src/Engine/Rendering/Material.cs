namespace Gravemarch.Engine.Rendering;

/// <summary>
/// Drawing parameters of a renderer, set by name as the game's effects expect: "_Color" tints, "_FillValue"
/// shows the left part of a fill bar, "_scale" repeats the texture along the length (arcs tile instead of
/// stretching) and "_timeOffset" shifts the animation phase of a scrolling texture.
/// </summary>
[Serializable]
public sealed class Material
{
    public Color color = Color.white;

    public float fillValue = 1f;

    /// <summary>Texture repeats along the length; 1 draws it once.</summary>
    public float scale = 1f;

    public float timeOffset;

    /// <summary>Texture lengths per second the pattern moves along (animated arcs).</summary>
    public float scrollSpeed;

    [NonSerialized]
    private Dictionary<string, float>? floats;

    [NonSerialized]
    private Dictionary<string, Color>? colors;

    public Material Clone() => (Material)MemberwiseClone();

    public void SetFloat(string name, float value)
    {
        switch (name)
        {
            case "_FillValue": fillValue = value; break;
            case "_scale": scale = value; break;
            case "_timeOffset": timeOffset = value; break;
            case "_ScrollSpeed": scrollSpeed = value; break;
            default: (floats ??= new())[name] = value; break;
        }
    }

    public float GetFloat(string name) => name switch
    {
        "_FillValue" => fillValue,
        "_scale" => scale,
        "_timeOffset" => timeOffset,
        "_ScrollSpeed" => scrollSpeed,
        _ => floats is not null && floats.TryGetValue(name, out var v) ? v : 0f,
    };

    public void SetColor(string name, Color value)
    {
        if (name == "_Color") color = value;
        else (colors ??= new())[name] = value;
    }

    public Color GetColor(string name)
        => name == "_Color" ? color : colors is not null && colors.TryGetValue(name, out var c) ? c : Color.clear;

    public bool HasProperty(string name)
        => name is "_Color" or "_FillValue" or "_scale" or "_timeOffset" or "_ScrollSpeed"
           || floats?.ContainsKey(name) == true || colors?.ContainsKey(name) == true;

    /// <summary>Texture offset along the length now, in texture lengths.</summary>
    public float Phase(float time) => scrollSpeed == 0f ? 0f : (time + timeOffset) * scrollSpeed;
}
