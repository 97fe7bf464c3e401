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
}
