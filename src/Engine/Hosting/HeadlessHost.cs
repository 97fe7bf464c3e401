using System.Numerics;

namespace Gravemarch.Engine;

/// <summary>
/// Runs the engine without a window at a fixed frame time, so a run repeats exactly for a seed and an input
/// script. Tests, benchmarks and tools drive the game through it.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly string? ownedDirectory;

    public HeadlessHost(RuntimeOptions? options = null, float frameTime = 1f / 60f)
    {
        if (options is null)
        {
            ownedDirectory = Path.Combine(Path.GetTempPath(), "gravemarch-" + Guid.NewGuid().ToString("N"));
            options = RuntimeOptions.ForDirectory(ownedDirectory);
        }
        FrameTime = frameTime;
        Runtime = new Runtime(options);
        Pointer = new ScriptedInput(() => Runtime.Clock.UnscaledTime, new Vector2(options.ScreenWidth / 2f, options.ScreenHeight / 2f));
        Runtime.InputBackend = Pointer;
    }

    public Runtime Runtime { get; }

    public float FrameTime { get; }

    /// <summary>The scripted pointer; times are seconds of real time since the run began.</summary>
    public ScriptedInput Pointer { get; }

    public string DataDirectory => Runtime.Options.DataDirectory;

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Runtime.Frame(FrameTime);
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of real time have passed.</summary>
    public void RunFor(float seconds)
    {
        var frames = (int)Math.Round(seconds / FrameTime);
        Step(Math.Max(frames, 0));
    }

    /// <summary>Runs until the condition holds (checked after each frame) or the time is up; true if it held.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        var frames = (int)Math.Ceiling(maxSeconds / FrameTime);
        for (var i = 0; i < frames; i++)
        {
            Runtime.Frame(FrameTime);
            if (condition()) return true;
        }
        return condition();
    }

    /// <summary>Loads a scene by name and runs the frame that carries the load out.</summary>
    public SceneLoadOperation LoadScene(string name)
    {
        var op = SceneManager.LoadScene(name);
        Step();
        return op;
    }

    public double Now => Runtime.Clock.UnscaledTime;

    public void Dispose()
    {
        Runtime.Dispose();
        if (ownedDirectory is null) return;
        try
        {
            Directory.Delete(ownedDirectory, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
