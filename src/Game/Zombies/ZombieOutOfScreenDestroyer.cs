using Gravemarch.Engine;
using Gravemarch.Engine.Rendering;

namespace Gravemarch.Zombies;

/// <summary>
/// A zombie whose renderer leaves the camera's view is removed and counted as dead, with no ragdoll. It must come
/// after the renderer on the object.
/// </summary>
public sealed class ZombieOutOfScreenDestroyer : Component, IVisibilityHandler
{
    [SerializeField] private Camera? mainCamera = null;

    // Disabled before the renderer when the object is torn down (components go in reverse order), so a
    // scene change or the zombie's own removal is not taken for leaving the picture.
    [NonSerialized] private bool watching;

    public Camera? MainCamera => mainCamera;

    protected override void Awake() => mainCamera = Camera.main;

    protected override void OnEnable() => watching = true;

    protected override void OnDisable() => watching = false;

    public void OnBecameVisible()
    {
    }

    public void OnBecameInvisible()
    {
        if (!watching) return;
        var character = GetComponent<ZombieCharacter>();
        // A zombie home after the win may be shoved out of view by what rolls on; it stays counted.
        if (character is not null && character.IsAlive && !character.SafeAtHome) character.OnZombieKilledActions();
    }
}
