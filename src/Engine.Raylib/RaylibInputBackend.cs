using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Gravemarch.Engine.Raylib;

/// <summary>The left mouse button (or the first touch) as the primary pointer, and the keys the game reads.</summary>
public sealed class RaylibInputBackend : IInputBackend
{
    private static readonly (Key Key, KeyboardKey Raylib)[] keys =
    [
        (Key.Escape, KeyboardKey.Escape), (Key.Enter, KeyboardKey.Enter), (Key.Space, KeyboardKey.Space),
        (Key.Backspace, KeyboardKey.Backspace), (Key.R, KeyboardKey.R), (Key.F11, KeyboardKey.F11),
        (Key.F12, KeyboardKey.F12), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
        (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.Tab, KeyboardKey.Tab), (Key.P, KeyboardKey.P),
        (Key.LeftShift, KeyboardKey.LeftShift), (Key.M, KeyboardKey.M), (Key.F, KeyboardKey.F),
        (Key.LeftAlt, KeyboardKey.LeftAlt),
    ];

    public void Poll(InputState state)
    {
        var touching = GetTouchPointCount() > 0;
        var held = IsMouseButtonDown(MouseButton.Left) || touching;
        state.SetPointer(held, touching ? GetTouchPosition(0) : GetMousePosition());
        foreach (var (key, rl) in keys) state.SetKey(key, IsKeyDown(rl));
        state.SetKey(Key.LeftShift, IsKeyDown(KeyboardKey.LeftShift) || IsKeyDown(KeyboardKey.RightShift));
        state.SetKey(Key.Enter, IsKeyDown(KeyboardKey.Enter) || IsKeyDown(KeyboardKey.KpEnter));
        state.SetKey(Key.LeftAlt, IsKeyDown(KeyboardKey.LeftAlt) || IsKeyDown(KeyboardKey.RightAlt));
        state.SetKey(Key.GamepadSouth, GamepadDown(GamepadButton.RightFaceDown));
        state.SetKey(Key.GamepadWest, GamepadDown(GamepadButton.RightFaceLeft) || GamepadDown(GamepadButton.LeftTrigger1));
        state.WindowFocused = IsWindowFocused();
        // A tap shorter than a frame is down and up again before the poll: the queue of presses still has it.
        for (var k = GetKeyPressed(); k != 0; k = GetKeyPressed())
        {
            foreach (var (key, rl) in keys)
            {
                if ((int)rl == k) state.SetKey(key, true);
            }
            if (k == (int)KeyboardKey.KpEnter) state.SetKey(Key.Enter, true);
        }
    }

    // Any connected pad counts: players rarely care which slot theirs landed in.
    private static bool GamepadDown(GamepadButton button)
    {
        for (var pad = 0; pad < 4; pad++)
        {
            if (IsGamepadAvailable(pad) && IsGamepadButtonDown(pad, button)) return true;
        }
        return false;
    }
}
