namespace Gravemarch.Paths;

/// <summary>How the normals of a path are computed.</summary>
public enum NormalCalculation
{
    Neighbours = 0,
    Mean = 1,
    Circle = 2,
}
