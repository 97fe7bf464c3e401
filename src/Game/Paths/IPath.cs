using System.Numerics;

namespace Gravemarch.Paths;

/// <summary>Something a path builder can fill with points.</summary>
public interface IPath
{
    void InitializePath(Vector2[] points);

    void InitializePath(Vector2[] points, bool flipNormals, NormalCalculation normalType);
}
