namespace Gravemarch.Engine.Rendering;

public enum ProceduralMeshKind
{
    /// <summary>A quad with its own left and right heights (a beam cut by a slanted surface).</summary>
    Quad,

    /// <summary>A fan from the origin over an arc (a scanner cone).</summary>
    Fan,
}
