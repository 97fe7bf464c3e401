using Gravemarch.Core;
using Gravemarch.Engine;
using Gravemarch.Level;

namespace Gravemarch.Cli;

/// <summary>
/// In the window, a recorded input drives the pointer while the keyboard stays live, so a solution can be
/// watched (and screenshots taken at a known moment). The recording starts when the level's layout loads.
/// </summary>
public sealed class ReplayInputBackend : IInputBackend
{
    private readonly IInputBackend? window;
    private readonly ScriptedInput pointer;
    private bool scheduled;

    public ReplayInputBackend(IInputBackend? window, LevelReplay replay, System.Numerics.Vector2 position)
    {
        this.window = window;
        pointer = new ScriptedInput(() => Time.realtimeSinceStartup, position);
        GameplayActions.OnLevelLoaded += () =>
        {
            if (scheduled) return;
            scheduled = true;
            replay.Schedule(pointer, Time.realtimeSinceStartup);
        };
    }

    public void Poll(InputState state)
    {
        window?.Poll(state);
        pointer.Poll(state);
    }
}
