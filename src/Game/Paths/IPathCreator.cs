namespace Gravemarch.Paths;

/// <summary>A builder beside a path; lets a reader build a path whose builder has not run yet.</summary>
public interface IPathCreator
{
    void CreatePath();
}
