namespace Gravemarch.Paths;

/// <summary>How a path walker turns its object.</summary>
public enum RotationType
{
    Original = 0,
    RotateToPath = 1,
    Self = 2,
}
