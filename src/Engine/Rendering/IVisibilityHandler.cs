namespace Gravemarch.Engine.Rendering;

/// <summary>Components told when a renderer on their object comes into or leaves the main camera's view.</summary>
public interface IVisibilityHandler
{
    void OnBecameVisible();

    void OnBecameInvisible();
}
