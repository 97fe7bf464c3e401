namespace Gravemarch.Engine.Rendering;

public enum SpriteDrawMode
{
    /// <summary>The sprite at its own size.</summary>
    Simple,

    /// <summary>Corners keep their size, edges and centre stretch to <see cref="SpriteRenderer.size"/>.</summary>
    Sliced,

    /// <summary>The sprite repeats at its own size to fill <see cref="SpriteRenderer.size"/>.</summary>
    Tiled,
}
