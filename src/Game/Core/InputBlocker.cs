using Gravemarch.Engine;

namespace Gravemarch.Core;

/// <summary>A global switch that makes the play field ignore the screen; the last call wins. It outlives scenes.</summary>
public static class InputBlocker
{
    public static bool isBlockingInput;

    static InputBlocker() => Runtime.RegisterStaticReset(() => isBlockingInput = false);

    public static bool IsBlockingInput => isBlockingInput;

    public static void BlockInput() => isBlockingInput = true;

    public static void UnlockInput() => isBlockingInput = false;
}
