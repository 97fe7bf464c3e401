/*
 * Names the callback that ContactTracker queues for a collider pair.
 */
namespace Gravemarch.Engine.Physics;

internal enum ContactEventKind
{
    CollisionEnter,
    CollisionExit,
    TriggerEnter,
    TriggerStay,
    TriggerExit,
}
