namespace Gravemarch.Engine.Physics;

/// <summary>
/// Another collider entering or leaving a trigger this object takes part in (its own trigger, or its solid
/// collider entering someone's trigger). Delivered after the physics step, like <see cref="ICollisionHandler2D"/>.
/// </summary>
public interface ITriggerHandler2D
{
    void OnTriggerEnter2D(Collider2D other)
    {
    }

    void OnTriggerExit2D(Collider2D other)
    {
    }
}
