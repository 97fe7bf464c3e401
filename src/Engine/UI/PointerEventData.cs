using System.Numerics;

namespace Gravemarch.Engine.UI;

/// <summary>The primary pointer as the interface sees it; one instance is reused for every event.</summary>
public sealed class PointerEventData
{
    /// <summary>Screen pixels, origin bottom-left.</summary>
    public Vector2 position { get; internal set; }

    public Vector2 delta { get; internal set; }

    public Vector2 pressPosition { get; internal set; }

    public bool dragging { get; internal set; }

    /// <summary>The object that took the press, if any.</summary>
    public SceneObject? pointerPress { get; internal set; }

    /// <summary>The object under the pointer when the event was sent.</summary>
    public SceneObject? pointerCurrentRaycast { get; internal set; }
}
