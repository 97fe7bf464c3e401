/*
 * Sets its own object active when the component wakes.
 */
using Gravemarch.Engine;

namespace Gravemarch.Utilities;

public sealed class EnableOnAwake : Component
{
    protected override void Awake() => SceneObject.SetActive(true);
}
