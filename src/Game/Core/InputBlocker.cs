using Gravemarch.Engine;

namespace Gravemarch.Core;

/// <summary>A global switch that makes the play field ignore the screen; the last call wins. It outlives scenes.</summary>
public static class InputBlocker
{
    private sealed class RunState
    {
        public bool Blocking;
    }

    public static bool isBlockingInput
    {
        get => Runtime.Current.Service<RunState>().Blocking;
        set => Runtime.Current.Service<RunState>().Blocking = value;
    }

    public static bool IsBlockingInput => isBlockingInput;

    public static void BlockInput() => isBlockingInput = true;

    public static void UnlockInput() => isBlockingInput = false;
}
