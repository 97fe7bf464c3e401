namespace Gravemarch.Engine.Rendering;

/// <summary>Where particles are born and which way they leave (local +y is "forward").</summary>
public enum ParticleShapeType
{
    /// <summary>Across a base of width 2 × radius, fanning out up to <c>angle</c> degrees from +y.</summary>
    Cone,

    /// <summary>Anywhere in a unit box (times scale), moving along +y.</summary>
    Box,

    /// <summary>Anywhere in a disc (or its arc), moving outwards.</summary>
    Circle,

    /// <summary>Along a line of length 2 × radius, moving along +y.</summary>
    Edge,
}
