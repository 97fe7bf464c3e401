/*
 * Moves components through Awake, OnEnable, Start, OnDisable and OnDestroy, using flags on the
 * component to keep each step from repeating. Activate wakes a component and Enable queues it for
 * Start; RunPendingStarts then runs Start and puts it in the per-frame hook lists, so it gets no
 * update before it has started. Disable takes it out again. Destruction is either queued until
 * ProcessDestroyQueue or done at once by DestroyNow. Hooks may call back into these methods, so
 * flags are set before the hook runs and state is checked again after it.
 */
namespace Gravemarch.Engine;

/// <summary>Carries out the component hooks in engine order and owns the per-frame hook lists.</summary>
internal sealed class Lifecycle
{
    private readonly Runtime runtime;
    /// <summary>
    /// Entries may have been disabled or destroyed since they were added; RunPendingStarts checks
    /// them when their turn comes.
    /// </summary>
    private readonly List<Component> pendingStart = new();
    private readonly List<EngineObject> destroyQueue = new();
    // Lists for the objects of a tree being switched on or off; a hook may switch another tree meanwhile, so each
    // pass takes its own list and hands it back.
    private readonly Stack<List<SceneObject>> spareTrees = new();

    public Lifecycle(Runtime runtime)
    {
        this.runtime = runtime;
        // The component stores its own index in each list, so removal finds the entry without a
        // search.
        Updates = new HookList<IUpdatable>(c => c.updateSlot, (c, s) => c.updateSlot = s);
        FixedUpdates = new HookList<IFixedUpdatable>(c => c.fixedSlot, (c, s) => c.fixedSlot = s);
        LateUpdates = new HookList<ILateUpdatable>(c => c.lateSlot, (c, s) => c.lateSlot = s);
        Updates.HookName = "Update";
        FixedUpdates.HookName = "FixedUpdate";
        LateUpdates.HookName = "LateUpdate";
    }

    public HookList<IUpdatable> Updates { get; }

    public HookList<IFixedUpdatable> FixedUpdates { get; }

    public HookList<ILateUpdatable> LateUpdates { get; }

    public bool HasPendingDestroys => destroyQueue.Count > 0;

    /// <summary>Awake (once) and enable for a component whose object is active in a scene.</summary>
    public void Activate(Component c)
    {
        if (c.destroyed) return;
        if (!c.awoken)
        {
            // Set before the hook, so Awake runs once even if it leads back here or throws.
            c.awoken = true;
            Call(c, static x => x.Awake());
        }
        // Awake may have disabled or destroyed the component or switched its object off, so
        // everything is tested after it.
        if (c.Enabled && !c.enabledHooked && !c.destroyed && c.SceneObject.ActiveInHierarchy) Enable(c);
    }

    public void Enable(Component c)
    {
        if (c.enabledHooked || c.destroyed) return;
        // Set before OnEnable, so a Disable made inside that hook takes effect and runs OnDisable.
        c.enabledHooked = true;
        Call(c, static x => x.OnEnable());
        if (!c.enabledHooked) return;
        if (!c.started)
        {
            // Enabling, disabling and enabling again before the first Start leaves one queue
            // entry, not two.
            if (!c.startQueued)
            {
                c.startQueued = true;
                pendingStart.Add(c);
            }
        }
        else
        {
            // Start does not run again. The component joins the end of the hook lists, so its
            // place among the others can change.
            Register(c);
        }
    }

    public void Disable(Component c)
    {
        if (!c.enabledHooked) return;
        c.enabledHooked = false;
        // Leaves the lists before OnDisable runs, so an update pass under way skips it from here
        // on.
        Unregister(c);
        Call(c, static x => x.OnDisable());
    }

    public void ActivateTree(SceneObject root)
    {
        var objects = spareTrees.Count > 0 ? spareTrees.Pop() : new List<SceneObject>();
        try
        {
            CollectTree(root, objects, onlyActive: true);
            for (var k = 0; k < objects.Count; k++)
            {
                var o = objects[k];
                // The list is a snapshot; a hook of an earlier object may have switched this one
                // off.
                if (!o.ActiveInHierarchy) continue;
                // Count is read on each turn, so a component added by a hook is reached too.
                // Activate does nothing for one already awake and enabled.
                for (var i = 0; i < o.components.Count; i++) Activate(o.components[i]);
            }
        }
        finally
        {
            // Emptied before it is handed back, so a spare list does not keep objects alive.
            objects.Clear();
            spareTrees.Push(objects);
        }
    }

    public void DeactivateTree(SceneObject root)
    {
        var objects = spareTrees.Count > 0 ? spareTrees.Pop() : new List<SceneObject>();
        try
        {
            // The root is already switched off when SetActive leads here, so collecting only
            // active objects would give an empty list. Components that were not enabled pass
            // through Disable unchanged.
            CollectTree(root, objects, onlyActive: false);
            for (var k = 0; k < objects.Count; k++)
            {
                var o = objects[k];
                runtime.Routines.StopAllOf(o);
                for (var i = o.components.Count - 1; i >= 0; i--) Disable(o.components[i]);
            }
        }
        finally
        {
            objects.Clear();
            spareTrees.Push(objects);
        }
    }

    /// <summary>Runs Start for every enabled component that has not started yet.</summary>
    public void RunPendingStarts()
    {
        // Components enabled by a Start hook are appended and start in this same pass.
        for (var i = 0; i < pendingStart.Count; i++)
        {
            var c = pendingStart[i];
            // Cleared even when the entry is skipped below, so a component disabled before its
            // turn can be queued again when next enabled.
            c.startQueued = false;
            if (c.destroyed || c.started || !c.enabledHooked) continue;
            c.started = true;
            Call(c, static x => x.Start());
            // Start may have disabled or destroyed the component. If it was disabled and enabled
            // again there, it is already registered and the lists ignore the second add.
            if (c.enabledHooked && !c.destroyed) Register(c);
        }
        pendingStart.Clear();
    }

    public void QueueDestroy(EngineObject o)
    {
        // An object asked for several times is queued once.
        if (o.destroyRequested) return;
        o.destroyRequested = true;
        destroyQueue.Add(o);
    }

    /// <summary>Carries out every requested destruction, including ones requested by destroy hooks.</summary>
    public void ProcessDestroyQueue()
    {
        // Count is read on each turn, so requests added by destroy hooks are handled before the
        // queue is cleared.
        for (var i = 0; i < destroyQueue.Count; i++)
        {
            switch (destroyQueue[i])
            {
                case SceneObject so: DestroyNow(so); break;
                case Component c: DestroyNow(c); break;
            }
        }
        destroyQueue.Clear();
    }

    /// <summary>Disable hooks of the whole tree, then destroy hooks, components in reverse order.</summary>
    public void DestroyNow(SceneObject root)
    {
        if (root.destroyed) return;
        var objects = new List<SceneObject>();
        CollectTree(root, objects, onlyActive: false);
        // The whole tree is disabled before any destroy hook runs, so OnDestroy does not meet a
        // still enabled component elsewhere in the tree unless a hook enabled it again.
        foreach (var o in objects)
        {
            runtime.Routines.StopAllOf(o);
            for (var i = o.components.Count - 1; i >= 0; i--) Disable(o.components[i]);
        }
        foreach (var o in objects)
        {
            for (var i = o.components.Count - 1; i >= 0; i--) FinishComponent(o.components[i]);
        }
        root.Transform.DetachForDestroy();
        foreach (var o in objects)
        {
            // Objects are marked after the hooks, so OnDestroy still sees its object as not
            // destroyed.
            o.destroyed = true;
            o.destroyRequested = true;
        }
        runtime.SceneObjectsDestroyed += objects.Count;
    }

    public void DestroyNow(Component c)
    {
        if (c.destroyed) return;
        runtime.Routines.StopAll(c);
        Disable(c);
        FinishComponent(c);
        // Removed last, so the hooks can still find the component on its object.
        c.SceneObject.components.Remove(c);
    }

    public void Clear()
    {
        pendingStart.Clear();
        destroyQueue.Clear();
    }

    private void FinishComponent(Component c)
    {
        if (c.destroyed) return;
        runtime.Routines.StopAll(c);
        runtime.DelayedCalls.CancelAll(c);
        // A component that was never awake, such as one on an object that was never active, gets
        // neither hook.
        if (c.awoken)
        {
            try
            {
                c.BeforeDestroy();
            }
            catch (Exception e)
            {
                // Reported here so that OnDestroy still runs after a failure.
                runtime.ReportHookFailure(c, e);
            }
            Call(c, static x => x.OnDestroy());
        }
        // Repeated because a destroy hook could have enabled the component again; the destroyed
        // flag then blocks Enable for good.
        Unregister(c);
        c.destroyed = true;
        c.destroyRequested = true;
    }

    private void Register(Component c)
    {
        // Each list ignores a component that lacks its interface or is already in it, so offering
        // it to all three is harmless.
        Updates.Add(c);
        FixedUpdates.Add(c);
        LateUpdates.Add(c);
    }

    private void Unregister(Component c)
    {
        Updates.Remove(c);
        FixedUpdates.Remove(c);
        LateUpdates.Remove(c);
    }

    private void Call(Component c, Action<Component> hook)
    {
        // One failing hook is reported and the remaining components still get theirs.
        try
        {
            hook(c);
        }
        catch (Exception e)
        {
            runtime.ReportHookFailure(c, e);
        }
    }

    private static void CollectTree(SceneObject root, List<SceneObject> into, bool onlyActive)
    {
        into.Clear();
        Collect(root, into, onlyActive);

        static void Collect(SceneObject o, List<SceneObject> into, bool onlyActive)
        {
            // An inactive object cuts off its whole branch, even children that are active
            // themselves. Parents come before their children.
            if (onlyActive && !o.ActiveSelf) return;
            into.Add(o);
            // By index: the children's enumerator through the list's interface would be a new object per level.
            var t = o.Transform;
            for (var i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i).SceneObject, into, onlyActive);
        }
    }
}
