namespace Gravemarch.Engine;

/// <summary>Keys the game reads.</summary>
public enum Key
{
    None,
    Escape,
    Enter,
    Space,
    Backspace,
    R,
    F11,
    F12,
    Left,
    Right,
    Up,
    Down,
    Tab,
    P,
    LeftShift,
    M,
    F,
    /// <summary>Either Alt key.</summary>
    LeftAlt,
    /// <summary>A gamepad's south face button (A on most pads, cross on others).</summary>
    GamepadSouth,
    /// <summary>A gamepad's west face button (X on most pads, square on others) or its left shoulder button.</summary>
    GamepadWest,
}
