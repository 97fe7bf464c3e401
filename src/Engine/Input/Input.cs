using System.Numerics;

namespace Gravemarch.Engine;

/// <summary>
/// Mouse, touches and keys as the game reads them; button 0 is the primary pointer. Positions are screen
/// pixels with the origin at the bottom-left, y up (the convention of cameras and the interface).
/// </summary>
public static class Input
{
    public static Vector2 mousePosition => ToScreen(State.PointerPosition);

    public static bool GetMouseButtonDown(int button) => button == 0 && State.PointerDown;

    public static bool GetMouseButtonUp(int button) => button == 0 && State.PointerUp;

    public static bool GetMouseButton(int button) => button == 0 && State.PointerHeld;

    public static int touchCount => State.PointerHeld || State.PointerUp ? 1 : 0;

    public static Touch GetTouch(int index)
    {
        if (index != 0 || touchCount == 0) throw new ArgumentOutOfRangeException(nameof(index), "No such touch.");
        var phase = State.PointerDown ? TouchPhase.Began : State.PointerUp ? TouchPhase.Ended : TouchPhase.Stationary;
        return new Touch(0, ToScreen(State.PointerPosition), phase);
    }

    public static bool GetKeyDown(Key key) => State.KeyDown(key);

    public static bool GetKey(Key key) => State.KeyHeld(key);

    public static bool anyKeyDown => State.AnyKeyDown;

    /// <summary>Back-ends report from the top-left; the game's screen points start at the bottom-left.</summary>
    internal static Vector2 ToScreen(Vector2 topLeft) => new(topLeft.X, Runtime.Current.ScreenHeight - topLeft.Y);

    private static InputState State => Runtime.Current.InputState;
}
