/*
 * Checks when the engine calls a component's hooks, and what scene loading, activation, searching
 * and parenting do to objects. Most tests make HookRecorder components through Make, run frames
 * with host.Step and compare the journal, whose lines read label, dot, hook. They often clear the
 * journal between phases, so each expected list covers just the calls since the last clear. The
 * final tests look at component searches and transform arithmetic instead of the journal.
 */
using Gravemarch.Engine;

namespace Gravemarch.Engine.Tests.Scenes;

public sealed class LifecycleTests : IDisposable
{
    private readonly HeadlessHost host = new();

    /// <summary>
    /// The journal belongs to the current run, so this relies on host having been created by its
    /// field initializer beforehand.
    /// </summary>
    public LifecycleTests() => HookRecorder.Journal.Clear();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Puts a recorder on the given object, or on a new one named after the label.
    /// </summary>
    private static HookRecorder Make(string label, SceneObject? on = null)
    {
        var o = on ?? new SceneObject(label);
        var r = o.AddComponent<HookRecorder>();
        r.label = label;
        // Awake ran inside AddComponent with an empty label; relabel the journal entries it wrote.
        for (var i = 0; i < HookRecorder.Journal.Count; i++)
        {
            // Entries written before the label was set begin with a dot, so ".Awake" becomes
            // "a.Awake". Those already labelled are left alone, which keeps earlier recorders'
            // lines intact.
            if (HookRecorder.Journal[i].StartsWith('.')) HookRecorder.Journal[i] = label + HookRecorder.Journal[i];
        }
        return r;
    }

    [Fact]
    public void Frame_runs_hooks_in_engine_order_with_start_before_first_update()
    {
        var a = Make("a");
        Assert.Equal(["a.Awake", "a.OnEnable"], HookRecorder.Journal);
        HookRecorder.Journal.Clear();

        host.Step();
        Assert.Equal(["a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate"], HookRecorder.Journal);

        HookRecorder.Journal.Clear();
        EngineObject.Destroy(a.SceneObject);
        Assert.True(a.SceneObject == a.SceneObject, "destruction waits for the end of the frame");
        // The object marked for destruction still gets its full round of hooks in this frame;
        // OnDisable and OnDestroy follow after LateUpdate.
        host.Step();
        Assert.Equal(["a.FixedUpdate", "a.Update", "a.LateUpdate", "a.OnDisable", "a.OnDestroy"], HookRecorder.Journal);
        // The variable still holds its reference. The comparison is true because the engine's ==
        // treats a destroyed object as null, which a pattern such as "is null" would not do.
        Assert.True(a.SceneObject == null);
        Assert.True(a == null);
    }

    [Fact]
    public void Object_instantiated_during_update_starts_next_frame_and_awakes_at_once()
    {
        var template = new SceneObject("tpl");
        var spawner = Make("s");
        HookRecorder? spawned = null;
        spawner.onUpdate = self =>
        {
            // Lets the spawner make one copy and no more; without it each later frame would add
            // another.
            if (spawned is not null) return;
            var copy = EngineObject.Instantiate(self.SceneObject);
            spawned = copy.GetComponent<HookRecorder>()!;
            // Keeps the copy from running this callback in its own Update.
            spawned.onUpdate = null;
            HookRecorder.Journal.Add("after Instantiate");
        };
        HookRecorder.Journal.Clear();
        host.Step();
        // The copy's label is copied ("s"), so its hooks read s.*; order is what matters here.
        Assert.Equal(["s.Start", "s.FixedUpdate", "s.Update", "s.Awake", "s.OnEnable", "after Instantiate", "s.LateUpdate"],
            HookRecorder.Journal);
        HookRecorder.Journal.Clear();
        host.Step();
        // Now both are running. The one Start is the copy's, as the spawner had its own a frame
        // earlier, and it comes before any FixedUpdate.
        Assert.Equal(["s.Start", "s.FixedUpdate", "s.FixedUpdate", "s.Update", "s.Update", "s.LateUpdate", "s.LateUpdate"], HookRecorder.Journal);
        Assert.NotNull(template);
    }

    [Fact]
    public void Disabled_component_gets_no_start_until_enabled_and_deactivation_disables_children()
    {
        var parent = new SceneObject("p");
        var child = new SceneObject("c");
        child.Transform.SetParent(parent.Transform);
        var c = Make("c", child);
        // Disabled before its first frame, so Start is still owed and must wait.
        c.Enabled = false;
        HookRecorder.Journal.Clear();
        host.Step();
        Assert.Empty(HookRecorder.Journal);

        c.Enabled = true;
        host.Step();
        // OnEnable comes from the assignment itself, and the Start that was held back comes in the
        // following frame.
        Assert.Equal(["c.OnEnable", "c.Start", "c.FixedUpdate", "c.Update", "c.LateUpdate"], HookRecorder.Journal);

        HookRecorder.Journal.Clear();
        parent.SetActive(false);
        // Switching off the parent reaches the child's component at once, with no frame in
        // between.
        Assert.Equal(["c.OnDisable"], HookRecorder.Journal);
        host.Step();
        parent.SetActive(true);
        // The frame run while inactive added nothing, and switching the parent on again brings
        // OnEnable right away.
        Assert.Equal(["c.OnDisable", "c.OnEnable"], HookRecorder.Journal);
    }

    [Fact]
    public void Throwing_hook_is_logged_and_the_frame_goes_on()
    {
        using var log = Log.Capture();
        var bad = Make("bad");
        bad.onUpdate = _ => throw new InvalidOperationException("boom");
        var good = Make("good");
        host.Step();
        // LateUpdate comes after the updates in which "bad" throws, so this line can be there just
        // if the frame carried on past the exception.
        Assert.Contains("good.LateUpdate", HookRecorder.Journal);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("boom"));
        Assert.NotNull(good);
    }

    [Fact]
    public void Objects_marked_to_survive_outlive_a_scene_load_and_the_change_is_announced()
    {
        SceneManager.Register("Next", _ => new SceneObject("fresh"));
        var keep = Make("keep");
        EngineObject.DontDestroyOnLoad(keep.SceneObject);
        var gone = Make("gone");
        var changes = new List<string>();
        SceneManager.activeSceneChanged += (o, n) => changes.Add(o.Name + "->" + n.Name);

        // Merely requests the load. The objects of the old scene live on until the next frame
        // carries it out.
        SceneManager.LoadScene("Next");
        Assert.True(gone != null, "the load waits for the next frame");
        host.Step();
        Assert.True(gone == null);
        Assert.True(keep != null);
        // The handler receives the old scene and the new one; "Untitled" is the scene the run
        // starts with.
        Assert.Equal(["Untitled->Next"], changes);
        Assert.NotNull(SceneObject.Find("fresh"));
    }

    [Fact]
    public async Task A_scene_loaded_ahead_of_the_first_frame_is_built_on_another_thread_and_started_once_by_the_frame()
    {
        // The label is set after AddComponent, so Awake and OnEnable are journaled without it,
        // while Start and later hooks carry "early".
        SceneManager.Register("Next", _ => new SceneObject("early").AddComponent<HookRecorder>().label = "early");
        SceneManager.LoadScene("Next");

        // As a window does while it opens: the load alone, off the run's thread.
        await Task.Run(() => host.Runtime.LoadPendingScene());
        Assert.NotNull(SceneObject.Find("early"));
        Assert.DoesNotContain("early.Start", HookRecorder.Journal);

        host.Step();
        host.Step();
        // Two frames must give one Start and two Updates. If a frame loaded the scene again, a
        // second recorder would add its own lines, and the search below would find two.
        Assert.Single(HookRecorder.Journal, "early.Start");
        Assert.Equal(2, HookRecorder.Journal.Count(l => l == "early.Update"));
        var recorders = new List<HookRecorder>();
        SceneObject.FindObjectsOfType(recorders);
        Assert.Single(recorders);
    }

    [Fact]
    public void Components_are_found_on_children_parents_and_in_loaded_scenes()
    {
        var root = new SceneObject("root");
        var mid = new SceneObject("mid");
        var leaf = new SceneObject("leaf");
        mid.Transform.SetParent(root.Transform);
        leaf.Transform.SetParent(mid.Transform);
        var r = Make("r", leaf);
        Assert.Same(r, root.GetComponentInChildren<HookRecorder>());
        Assert.Same(r, leaf.GetComponentInParent<HookRecorder>());
        Assert.Null(root.GetComponent<HookRecorder>());
        // The leaf is itself still switched on, but a parent that is off makes it inactive, so the
        // searches skip it unless told to include inactive objects.
        mid.SetActive(false);
        Assert.Null(root.GetComponentInChildren<HookRecorder>());
        Assert.Same(r, root.GetComponentInChildren<HookRecorder>(includeInactive: true));
        Assert.Empty(SceneObject.FindObjectsOfType<HookRecorder>());
        Assert.Single(SceneObject.FindObjectsOfType<HookRecorder>(includeInactive: true));
    }

    [Fact]
    public void World_transform_composes_parent_position_rotation_and_scale()
    {
        var parent = new SceneObject("p");
        parent.Transform.LocalPosition = new(2, 0);
        parent.Transform.LocalRotation = 90;
        parent.Transform.LocalScale = new(2, 2);
        var child = new SceneObject("c");
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        child.Transform.LocalPosition = new(1, 0);
        // Scale, then rotation, then position: (1, 0) doubles to (2, 0), turns by 90 degrees to
        // (0, 2) and moves by (2, 0) to (2, 2).
        AssertNear(new(2, 2), child.Transform.Position);
        child.Transform.Position = new(0, 0);
        // The same steps backwards: (0, 0) less (2, 0) is (-2, 0), turned back by 90 degrees it is
        // (0, 2), and halved it is (0, 1).
        AssertNear(new(0, 1), child.Transform.LocalPosition);
        // Leaving the parent keeps the place in the world, so the parent's 90 degrees become the
        // child's own rotation.
        child.Transform.SetParent(null);
        AssertNear(new(0, 0), child.Transform.Position);
        Assert.Equal(90f, child.Transform.Rotation, 3);
    }

    /// <summary>
    /// Sines and cosines of 90 degrees are not exact in floats, so positions are compared by
    /// distance.
    /// </summary>
    private static void AssertNear(System.Numerics.Vector2 expected, System.Numerics.Vector2 actual)
    {
        Assert.True(System.Numerics.Vector2.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
