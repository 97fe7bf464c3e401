/*
 * Stages of a touch, which Input.GetTouch picks from pointer edges.
 */
namespace Gravemarch.Engine;

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    /// <summary>
    /// Reported on the release frame, while touchCount is still 1.
    /// </summary>
    Ended,
}
