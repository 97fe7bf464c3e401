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

    // The run the calling code belongs to. AsyncLocal rather than [ThreadStatic]: xunit may go on with a test on
    // another pool thread after an await inside its runner, and work a run hands to a task stays in that run; on
    // the game loop's one thread both behave alike. A read costs a few nanoseconds (bench/AmbientRunBenchmark).
    private static readonly AsyncLocal<Runtime?> current = new();

    // The last look-up on this thread; only ever a faster way to the same answer as the AsyncLocal.
    [ThreadStatic] private static ExecutionContext? seenContext;
    [ThreadStatic] private static Runtime? seenRun;

    // Numbers the service types once per process, so a run finds a service by index instead of by hashing its type.
    private static int serviceTypes;

    private Runtime? previous;
    private readonly List<EngineSystem> systems = new();
    private readonly object gate = new();
    private ILogSink[] logSinks = [];
    private object?[] services = new object?[32];
    private readonly List<(EngineObject Target, double Due)> delayedDestroys = new();
    // The copy lists of Instantiate, kept from one copy to the next.
    private readonly Content.ObjectCopier.Scratch copyScratch = new();
    private readonly Action<Component, Exception> onHookError;
    private List<Action> afterFrame = new();
    private List<Action> afterFrameRunning = new();
    private bool inAfterFrame;
    private FileLogSink? fileLog;
    private int objectIds;
    private bool disposed;

    public Runtime(RuntimeOptions options)
    {
        Options = options;
        previous = current.Value;
        current.Value = this;
        onHookError = ReportHookFailure;
        Clock = new GameClock();
        Random = new SeededRandom(options.Seed);
        ScreenWidth = options.ScreenWidth;
        ScreenHeight = options.ScreenHeight;
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(this);
        DelayedCalls = new DelayedCalls(this);
        Scenes = new SceneSet(this);
        Types = new TypeRegistry(options.Game?.Types ?? [], options.Types);
        Resources = new ResourceStore(this, options.ContentRoot);
        // Fields of animation, art, font and sound asset types are set from content, so their loaders must be there from the start.
        Animation.AnimationContent.Register(Resources);
        Rendering.MediaLoaders.Register(Resources);
        // The log opens first so that problems with the settings file reach it.
        if (options.LogToFile)
        {
            try
            {
                fileLog = new FileLogSink(Path.Combine(options.DataDirectory, "logs", options.Product.LogFile));
                AddLogSink(fileLog);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"The log file could not be opened in {options.DataDirectory}: {e.Message}");
            }
        }
        Settings = new SettingsStore.Backing(options.ConfigDirectory);
        LayerNames = LayerNames.Load(options.ContentRoot);
    }

    /// <summary>The run the calling code belongs to; runs on other threads or test cases are never seen.</summary>
    public static Runtime Current => CurrentOrNull ?? throw new InvalidOperationException("No engine is running.");

    public static Runtime? CurrentOrNull
    {
        get
        {
            // An execution context never changes once made (setting an AsyncLocal makes a new one), so while the
            // thread is in the context it last looked in, the run found then is still the run.
            var context = ExecutionContext.Capture();
            if (context is not null && ReferenceEquals(context, seenContext)) return seenRun;
            var run = current.Value;
            seenContext = context;
            seenRun = run;
            return run;
        }
    }

    public static bool IsRunning => CurrentOrNull is not null;

    public RuntimeOptions Options { get; }

    public SeededRandom Random { get; }

    public InputState InputState { get; } = new();

    public IInputBackend? InputBackend { get; set; }

    public int ScreenWidth { get; set; }

    public int ScreenHeight { get; set; }

    public ResourceStore Resources { get; }

    internal GameClock Clock { get; }

    internal Lifecycle Lifecycle { get; }

    /// <summary>
    /// Counts this thread's allocations per hook, routine, delayed call and system phase while set (a benchmark's
    /// tool for finding what a frame allocates); null, the default, counts nothing.
    /// </summary>
    public Diagnostics.AllocationTracker? TrackAllocations
    {
        get => allocations;
        set
        {
            allocations = value;
            Lifecycle.Updates.Tracker = value;
            Lifecycle.FixedUpdates.Tracker = value;
            Lifecycle.LateUpdates.Tracker = value;
            Routines.Tracker = value;
            DelayedCalls.Tracker = value;
        }
    }

    private Diagnostics.AllocationTracker? allocations;

    internal RoutineScheduler Routines { get; }

    internal DelayedCalls DelayedCalls { get; }

    internal SceneSet Scenes { get; }

    internal SettingsStore.Backing Settings { get; }

    /// <summary>The physics system once made; physics calls reach it without searching the systems.</summary>
    internal Physics.PhysicsSystem? Physics { get; set; }

    /// <summary>Raised when a component's hook throws; the frame goes on.</summary>
    public event Action<Component, Exception>? HookFailed;

    /// <summary>The component and data types this run's content may name.</summary>
    public TypeRegistry Types { get; }

    /// <summary>The layer and tag names this run's content defines.</summary>
    public LayerNames LayerNames { get; }

    /// <summary>
    /// The run's one instance of <typeparamref name="T"/>, made on first use. State that lives as long as the run
    /// (event lists, switches, swappable back-ends) is kept here, so a new run starts fresh and two runs never share it.
    /// </summary>
    public T Service<T>() where T : class, new()
    {
        var i = ServiceSlot<T>.Index;
        var s = services;
        if (i < s.Length && s[i] is T found) return found;
        lock (gate)
        {
            s = Grow(i);
            if (s[i] is not T made) s[i] = made = new T();
            return made;
        }
    }

    /// <summary>Replaces the run's instance of <typeparamref name="T"/> (a boot step or a test puts its own in).</summary>
    public void SetService<T>(T service) where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        lock (gate) Grow(ServiceSlot<T>.Index)[ServiceSlot<T>.Index] = service;
    }

    private object?[] Grow(int index)
    {
        if (index < services.Length) return services;
        var bigger = new object?[Math.Max(index + 1, services.Length * 2)];
        Array.Copy(services, bigger, services.Length);
        return services = bigger;
    }

    /// <summary>A sink that receives the lines logged by this run's code only.</summary>
    public void AddLogSink(ILogSink sink)
    {
        lock (gate) logSinks = [.. logSinks, sink];
    }

    public void RemoveLogSink(ILogSink sink)
    {
        lock (gate) logSinks = logSinks.Where(s => !ReferenceEquals(s, sink)).ToArray();
    }

    internal ILogSink[] LogSinks => logSinks;

    private static class ServiceSlot<T>
    {
        internal static readonly int Index = Interlocked.Increment(ref serviceTypes) - 1;
    }

    /// <summary>Counts scene objects destroyed so far: a follower of many objects rechecks them only when it moved.</summary>
    internal int SceneObjectsDestroyed;

    /// <summary>Counts re-parentings of transforms (what caches of things found up the tree compare against).</summary>
    internal int HierarchyChanges;

    internal int NextObjectId() => Interlocked.Increment(ref objectIds);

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
            for (var i = 0; i < systems.Count; i++) RunSystem(systems[i], static (s, d) => s.PhysicsStep(d), dt, "PhysicsStep");
            Routines.ResumeFixed();
            Clock.LeaveFixedStep();
        }
        if (steps == MaxStepsPerFrame && Clock.Accumulator > dt) Clock.Accumulator = dt;

        for (var i = 0; i < systems.Count; i++) RunSystem(systems[i], static (s, _) => s.BeforeUpdate(), 0f, "BeforeUpdate");
        Lifecycle.RunPendingStarts();
        Lifecycle.Updates.Run(static c => c.Update(), onHookError);
        Routines.ResumeFrame();
        DelayedCalls.RunDue();
        RunDelayedDestroys();
        for (var i = 0; i < systems.Count; i++) RunSystem(systems[i], static (s, _) => s.AfterRoutines(), 0f, "AfterRoutines");
        Lifecycle.LateUpdates.Run(static c => c.LateUpdate(), onHookError);
        for (var i = 0; i < systems.Count; i++) RunSystem(systems[i], static (s, _) => s.AfterLateUpdate(), 0f, "AfterLateUpdate");
        Lifecycle.ProcessDestroyQueue();
        if (afterFrame.Count > 0 && !inAfterFrame) RunAfterFrame();
        if (draw)
        {
            for (var i = 0; i < systems.Count; i++) RunSystem(systems[i], static (s, _) => s.Draw(), 0f, "Draw");
        }
    }

    /// <summary>
    /// Carries out a pending scene load now instead of at the start of the next frame (creation hooks run; start
    /// hooks stay for the frame). A window builds its first scene this way while it opens.
    /// </summary>
    public void LoadPendingScene() => Scenes.ApplyPendingLoad();

    /// <summary>
    /// Draws the frame again without advancing anything: for a back-end that had to load art during the draw
    /// and left it out. The systems' draws change no game state, so a second draw shows the same frame.
    /// </summary>
    public void Redraw()
    {
        for (var i = 0; i < systems.Count; i++) RunSystem(systems[i], static (s, _) => s.Draw(), 0f, "Draw");
    }

    /// <summary>
    /// Work done once this frame's updates are over, before it is drawn: work that runs frames of its own
    /// (a level played again without drawing) cannot run inside a hook. Asked between frames, it runs at the
    /// end of the next one.
    /// </summary>
    public void AfterThisFrame(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        afterFrame.Add(work);
    }

    /// <summary>
    /// Runs frames of one physics step each, not drawn, as fast as they compute, until <paramref name="done"/>
    /// holds after a frame or <paramref name="maxFrames"/> have run; the number run. The real-time clock is put
    /// back afterwards: the player saw none of these frames pass.
    /// </summary>
    public int RunUnseenFrames(int maxFrames, Func<bool> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        var (unscaled, unscaledDelta) = (Clock.UnscaledTime, Clock.UnscaledDeltaTime);
        var frames = 0;
        try
        {
            while (frames < maxFrames)
            {
                Frame(Clock.FixedDeltaTime);
                frames++;
                if (done()) break;
            }
        }
        finally
        {
            (Clock.UnscaledTime, Clock.UnscaledDeltaTime) = (unscaled, unscaledDelta);
        }
        return frames;
    }

    private void RunAfterFrame()
    {
        inAfterFrame = true;
        try
        {
            // Work asked for by this work waits for the next frame (the lists swap, so a frame's work makes no garbage).
            (afterFrame, afterFrameRunning) = (afterFrameRunning, afterFrame);
            afterFrame.Clear();
            foreach (var w in afterFrameRunning)
            {
                try
                {
                    w();
                }
                catch (Exception e)
                {
                    Log.Error($"Work after the frame failed: {e}");
                }
            }
        }
        finally
        {
            afterFrameRunning.Clear();
            inAfterFrame = false;
        }
    }

    /// <summary>A physics world nothing lives in any more is dropped, so the next scene starts on a fresh one.</summary>
    internal void DropEmptyPhysics()
    {
        var physics = Physics ?? FindSystem<Physics.PhysicsSystem>();
        if (physics is null || !physics.IsEmpty) return;
        physics.Shutdown();
        systems.Remove(physics);
        Physics = null;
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
            if (so is not null)
            {
                so.Transform.DetachForDestroy();
                SceneObjectsDestroyed++;
            }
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
        var copy = ObjectCopier.Copy(rootSource, copyScratch);
        // Taken now: the creation hooks below may instantiate, and reuse the scratch map.
        var result = original is SceneObject ? (T)(object)copy : (T)(object)copyScratch.Map[original];
        copyScratch.Map.Clear();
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
        return result;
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

    private void RunSystem(EngineSystem s, Action<EngineSystem, float> phase, float dt, string name)
    {
        try
        {
            if (allocations is null) phase(s, dt);
            else
            {
                var since = Diagnostics.AllocationTracker.Now();
                phase(s, dt);
                allocations.Add(s.GetType(), name, since);
            }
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
        // The objects' last hooks run in this run, whichever run the caller is in.
        var caller = current.Value;
        current.Value = this;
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
                RemoveLogSink(fileLog);
                fileLog.Dispose();
            }
            // A run made inside another (a tool's nested run) hands the caller back the outer one.
            current.Value = caller != this ? caller : previous is { disposed: false } ? previous : null;
            previous = null;
        }
    }
}
