using System.Numerics;
using Gravemarch.Engine.Content;

namespace Gravemarch.Engine;

/// <summary>
/// One run of the engine. Frame order: input → pending scene load → physics steps (per-step hooks, world
/// step and its callbacks) → interface pointer events → per-frame hooks → routines and delayed calls → tweens and animation → late
/// hooks → visibility → destruction → draw. Physics runs on a fixed step with an accumulator, at most
/// <see cref="MaxStepsPerFrame"/> steps a frame.
/// </summary>
public sealed class Runtime : IDisposable
{
    public const int MaxStepsPerFrame = 5;

    private static readonly List<Action> staticResets = new();
    private static Runtime? current;

    private readonly List<EngineSystem> systems = new();
    private readonly List<(EngineObject Target, double Due)> delayedDestroys = new();
    private readonly Action<Component, Exception> onHookError;
    private FileLogSink? fileLog;
    private bool disposed;

    public Runtime(RuntimeOptions options)
    {
        Options = options;
        current = this;
        // A reset may touch a type whose static constructor registers another reset: run a copy.
        Action[] resets;
        lock (staticResets) resets = staticResets.ToArray();
        foreach (var reset in resets) reset();
        onHookError = ReportHookFailure;
        Clock = new GameClock();
        Random = new Random(options.Seed);
        ScreenWidth = options.ScreenWidth;
        ScreenHeight = options.ScreenHeight;
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(this);
        DelayedCalls = new DelayedCalls(this);
        Scenes = new SceneSet(this);
        Resources = new ResourceStore(this, options.ContentRoot);
        // Fields of animation, art, font and sound asset types are set from content, so their loaders must be there from the start.
        Animation.AnimationContent.Register(Resources);
        Rendering.MediaLoaders.Register(Resources);
        // The log opens first so that problems with the settings file reach it.
        if (options.LogToFile)
        {
            try
            {
                fileLog = new FileLogSink(Path.Combine(options.DataDirectory, "logs", "gravemarch.log"));
                Log.AddSink(fileLog);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"The log file could not be opened in {options.DataDirectory}: {e.Message}");
            }
        }
        Settings = new SettingsStore.Backing(options.ConfigDirectory);
        Layers.Load(options.ContentRoot);
    }

    /// <summary>The running engine. One runs at a time; tests make a fresh one per test.</summary>
    public static Runtime Current => current ?? throw new InvalidOperationException("No engine is running.");

    public static bool IsRunning => current is not null;

    public RuntimeOptions Options { get; }

    public Random Random { get; }

    public InputState InputState { get; } = new();

    public IInputBackend? InputBackend { get; set; }

    public int ScreenWidth { get; set; }

    public int ScreenHeight { get; set; }

    public ResourceStore Resources { get; }

    internal GameClock Clock { get; }

    internal Lifecycle Lifecycle { get; }

    internal RoutineScheduler Routines { get; }

    internal DelayedCalls DelayedCalls { get; }

    internal SceneSet Scenes { get; }

    internal SettingsStore.Backing Settings { get; }

    /// <summary>Raised when a component's hook throws; the frame goes on.</summary>
    public event Action<Component, Exception>? HookFailed;

    /// <summary>Registers a reset of static state that must not leak from one run into the next.</summary>
    public static void RegisterStaticReset(Action reset)
    {
        lock (staticResets) staticResets.Add(reset);
    }

    /// <summary>The system of the type, created on first use.</summary>
    public T GetSystem<T>() where T : EngineSystem, new()
    {
        foreach (var s in systems)
        {
            if (s is T t) return t;
        }
        var created = new T { Runtime = this };
        var i = systems.Count;
        while (i > 0 && systems[i - 1].Order > created.Order) i--;
        systems.Insert(i, created);
        return created;
    }

    public T? FindSystem<T>() where T : EngineSystem
    {
        foreach (var s in systems)
        {
            if (s is T t) return t;
        }
        return null;
    }

    /// <summary>Runs one frame of <paramref name="seconds"/> of real time.</summary>
    public void Frame(float seconds, bool draw = false)
    {
        Clock.BeginFrame(seconds);
        InputState.BeginFrame();
        InputBackend?.Poll(InputState);

        Scenes.ApplyPendingLoad();
        Lifecycle.RunPendingStarts();

        var dt = Clock.FixedDeltaTime;
        var steps = 0;
        while (Clock.Accumulator + 1e-9 >= dt && steps < MaxStepsPerFrame)
        {
            Clock.Accumulator -= dt;
            steps++;
            Clock.EnterFixedStep();
            Lifecycle.RunPendingStarts();
            Lifecycle.FixedUpdates.Run(static c => c.FixedUpdate(), onHookError);
            for (var i = 0; i < systems.Count; i++) RunSystem(systems[i], static (s, d) => s.PhysicsStep(d), dt);
            Routines.ResumeFixed();
            Clock.LeaveFixedStep();
        }
        if (steps == MaxStepsPerFrame && Clock.Accumulator > dt) Clock.Accumulator = dt;

        for (var i = 0; i < systems.Count; i++) RunSystem(systems[i], static (s, _) => s.BeforeUpdate(), 0f);
        Lifecycle.RunPendingStarts();
        Lifecycle.Updates.Run(static c => c.Update(), onHookError);
        Routines.ResumeFrame();
        DelayedCalls.RunDue();
        RunDelayedDestroys();
        for (var i = 0; i < systems.Count; i++) RunSystem(systems[i], static (s, _) => s.AfterRoutines(), 0f);
        Lifecycle.LateUpdates.Run(static c => c.LateUpdate(), onHookError);
        for (var i = 0; i < systems.Count; i++) RunSystem(systems[i], static (s, _) => s.AfterLateUpdate(), 0f);
        Lifecycle.ProcessDestroyQueue();
        if (draw)
        {
            for (var i = 0; i < systems.Count; i++) RunSystem(systems[i], static (s, _) => s.Draw(), 0f);
        }
    }

    internal void RequestDestroy(EngineObject obj, float delay)
    {
        if (delay > 0f)
        {
            delayedDestroys.Add((obj, Clock.FrameTime + delay));
            return;
        }
        var so = obj as SceneObject;
        var comp = obj as Component;
        var live = so?.IsLive ?? comp?.SceneObject.IsLive ?? false;
        if (!live)
        {
            // Templates and objects outside any scene have received no hooks: drop them at once.
            obj.destroyed = true;
            if (so is not null) so.Transform.DetachForDestroy();
            if (comp is not null) comp.SceneObject.components.Remove(comp);
            return;
        }
        Lifecycle.QueueDestroy(obj);
    }

    internal T Instantiate<T>(T original, Transform? parent, Vector2? position, float? rotation) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.destroyed) throw new ArgumentException("Cannot instantiate a destroyed object.", nameof(original));
        var rootSource = original as SceneObject ?? (original as Component)?.SceneObject
            ?? throw new ArgumentException($"Cannot instantiate {original.GetType().Name}.", nameof(original));
        var copy = ObjectCopier.Copy(rootSource, out var map);
        if (parent is null)
        {
            copy.Transform.LocalPosition = position ?? rootSource.Transform.Position;
            copy.Transform.LocalRotation = rotation ?? rootSource.Transform.Rotation;
            copy.Transform.LocalScale = rootSource.Transform.LossyScale;
        }
        else if (position is not null)
        {
            copy.Transform.LocalPosition = parent.InverseTransformPoint(position.Value);
            copy.Transform.LocalRotation = (rotation ?? 0f) - parent.Rotation;
        }
        AdoptTemplateTree(copy, Scenes.ActiveScene, parent);
        return original is SceneObject ? (T)(object)copy : (T)(object)map[original];
    }

    /// <summary>Makes a built tree live in a scene (or under a parent) and runs its creation hooks.</summary>
    internal void AdoptTemplateTree(SceneObject root, Scene scene, Transform? parent)
    {
        root.Transform.DetachForDestroy();
        if (parent is not null)
        {
            parent.AttachTemplateChild(root.Transform);
            root.SetSceneRecursive(parent.SceneObject.Scene);
        }
        else
        {
            root.SetSceneRecursive(scene);
            scene.AddRoot(root);
        }
        if (root.ActiveInHierarchy) Lifecycle.ActivateTree(root);
    }

    internal void ReportHookFailure(Component c, Exception e)
    {
        var where = c.SceneObject is null ? c.GetType().Name : $"{c.SceneObject.Path} ({c.GetType().Name})";
        Log.Error($"{where} failed: {e}");
        HookFailed?.Invoke(c, e);
    }

    private void RunDelayedDestroys()
    {
        if (delayedDestroys.Count == 0) return;
        var now = Clock.FrameTime + 1e-6;
        for (var i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (target, due) = delayedDestroys[i];
            if (due > now) continue;
            delayedDestroys.RemoveAt(i);
            if (!target.destroyed) RequestDestroy(target, 0f);
        }
    }

    private void RunSystem(EngineSystem s, Action<EngineSystem, float> phase, float dt)
    {
        try
        {
            phase(s, dt);
        }
        catch (Exception e)
        {
            Log.Error($"{s.GetType().Name} failed: {e}");
        }
    }

    /// <summary>Ends the run: every object gets its disable and destroy hooks, settings are written.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        try
        {
            Lifecycle.ProcessDestroyQueue();
            Scenes.UnloadAll();
            foreach (var s in systems) s.Shutdown();
            Settings.Save();
        }
        finally
        {
            Routines.Clear();
            DelayedCalls.Clear();
            Lifecycle.Clear();
            if (fileLog is not null)
            {
                Log.RemoveSink(fileLog);
                fileLog.Dispose();
            }
            if (current == this) current = null;
        }
    }
}
