namespace Gravemarch.Engine.Physics;

/// <summary>
/// Solid contacts of the colliders on this component's object, or of the colliders attached to the body on it.
/// Called after the physics step, outside the solver, so changing the world here is safe. Also called on
/// disabled components of an active object, so a contact can switch a component on.
/// </summary>
public interface ICollisionHandler2D
{
    /// <summary>The <paramref name="collision"/> object is reused: copy what you keep.</summary>
    void OnCollisionEnter2D(Collision2D collision)
    {
    }

    void OnCollisionExit2D(Collision2D collision)
    {
    }
}
