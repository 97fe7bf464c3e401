/*
 * Copies the source text's words, alpha and scale onto the Text beside it in LateUpdate, skipping
 * the frame when either is missing.
 */
using Gravemarch.Engine;
using Gravemarch.Engine.UI;

namespace Gravemarch.UI;

/// <summary>A drop shadow under a screen text: follows the text's words, alpha and scale.</summary>
public sealed class UI_TextShadow : Component, ILateUpdatable
{
    public Text? source;

    [NonSerialized] private Text? own;
    /// <summary>
    /// The shadow's own opacity, read once in Awake because LateUpdate overwrites the colour: 0.5
    /// under a source at 0.4 gives 0.2.
    /// </summary>
    [NonSerialized] private float baseAlpha = 1f;

    protected override void Awake()
    {
        own = GetComponent<Text>();
        if (own is not null) baseAlpha = own.color.a;
    }

    public void LateUpdate()
    {
        if (own is null || source is null || !source) return;
        if (own.text != source.text) own.text = source.text;
        var alpha = baseAlpha * source.color.a;
        if (own.color.a != alpha) own.color = own.color.WithAlpha(alpha);
        own.Transform.LocalScale = source.Transform.LocalScale;
    }
}
