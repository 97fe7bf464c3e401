using System.Numerics;

namespace Gravemarch.Engine;

/// <summary>Pointer presses and releases at given game-clock times, for headless runs and recorded solutions.</summary>
public sealed class ScriptedInput : IInputBackend
{
    private readonly List<(double Time, bool Held, Vector2 Position)> events = new();
    private readonly Func<double> clock;
    private int next;
    private bool held;
    private Vector2 position;
    private readonly HashSet<Key> keys = new();
    private readonly HashSet<Key> released = new();

    public ScriptedInput(Func<double> clock, Vector2 position)
    {
        this.clock = clock;
        this.position = position;
    }

    public void Press(double time, Vector2? at = null) => Add(time, true, at);

    public void Release(double time, Vector2? at = null) => Add(time, false, at);

    /// <summary>Holds and releases at once from outside the script (a test pressing "now").</summary>
    public void Set(bool down, Vector2? at = null)
    {
        held = down;
        if (at is not null) position = at.Value;
    }

    /// <summary>Holds or lets go of a key (or a gamepad button) from the next frame on.</summary>
    public void SetKey(Key key, bool held)
    {
        if (held) keys.Add(key);
        else if (keys.Remove(key)) released.Add(key);
    }

    public void Poll(InputState state)
    {
        foreach (var key in released) state.SetKey(key, false);
        released.Clear();
        foreach (var key in keys) state.SetKey(key, true);
        var now = clock() + 1e-9;
        while (next < events.Count && events[next].Time <= now)
        {
            held = events[next].Held;
            position = events[next].Position;
            next++;
        }
        state.SetPointer(held, position);
    }

    private void Add(double time, bool down, Vector2? at)
    {
        var e = (time, down, at ?? position);
        var i = events.Count;
        while (i > next && events[i - 1].Time > time) i--;
        events.Insert(i, e);
    }
}
