using System.Numerics;

namespace Gravemarch.Engine;

/// <summary>Pointer and key state of the current frame, with edges against the previous frame.</summary>
public sealed class InputState
{
    private readonly bool[] keys = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] previousKeys = new bool[Enum.GetValues<Key>().Length];
    private bool pointer;
    private bool previousPointer;

    public Vector2 PointerPosition { get; private set; }

    /// <summary>Whether the window has the keyboard focus; back-ends without a window leave it true.</summary>
    public bool WindowFocused { get; set; } = true;

    public bool PointerHeld => pointer;

    public bool PointerDown => pointer && !previousPointer;

    public bool PointerUp => !pointer && previousPointer;

    public bool KeyHeld(Key k) => keys[(int)k];

    public bool KeyDown(Key k) => keys[(int)k] && !previousKeys[(int)k];

    public bool AnyKeyDown
    {
        get
        {
            for (var i = 1; i < keys.Length; i++)
            {
                if (keys[i] && !previousKeys[i]) return true;
            }
            return false;
        }
    }

    /// <summary>Backends report the pointer in screen pixels, origin top-left.</summary>
    public void SetPointer(bool held, Vector2 position)
    {
        pointer = held;
        PointerPosition = position;
    }

    public void SetKey(Key key, bool held) => keys[(int)key] = held;

    internal void BeginFrame()
    {
        previousPointer = pointer;
        Array.Copy(keys, previousKeys, keys.Length);
    }
}
