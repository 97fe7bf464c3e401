/*
 * Keeps the scene that loads replace beside a persistent one that they leave alone. RequestLoad
 * notes the wish, and ApplyPendingLoad later passes it to LoadNow, which finds the source,
 * destroys the old objects, builds the new scene and raises the change event. The source is either
 * a registered builder or a tree from the resources, and a builder wins when both exist. Object
 * searches go through both scenes, the active one first.
 */
using Gravemarch.Engine.Content;

namespace Gravemarch.Engine;

/// <summary>The active scene, the scene of objects that survive loads, and pending loads.</summary>
internal sealed class SceneSet
{
    public const string PersistentSceneName = "DontDestroyOnLoad";

    private readonly Runtime runtime;
    private readonly Dictionary<string, Action<Scene>> builders = new(StringComparer.Ordinal);
    private SceneLoadOperation? pending;

    public SceneSet(Runtime runtime)
    {
        this.runtime = runtime;
        ActiveScene = new Scene("Untitled");
        PersistentScene = new Scene(PersistentSceneName);
    }

    public event Action<Scene, Scene>? ActiveSceneChanged;

    public Scene ActiveScene { get; private set; }

    public Scene PersistentScene { get; }

    /// <summary>
    /// Registering a name again replaces its builder. Names are matched exactly, including case.
    /// </summary>
    public void Register(string name, Action<Scene> build) => builders[name] = build;

    public SceneLoadOperation RequestLoad(string name, SeededRandom.State? randomAtLoad = null)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("A scene name is required.", nameof(name));
        // There is one slot, so a later request in the same frame takes the place of an earlier
        // one.
        pending = new SceneLoadOperation(name, randomAtLoad);
        return pending;
    }

    public void MarkPersistent(SceneObject root)
    {
        if (root.Scene == PersistentScene) return;
        // Must come before the scene is reassigned below, while the object still knows which scene
        // lists it as a root.
        root.Scene?.RemoveRoot(root);
        root.SetSceneRecursive(PersistentScene);
        PersistentScene.AddRoot(root);
    }

    /// <summary>Carries out a pending load: called by the frame loop at the start of a frame.</summary>
    public void ApplyPendingLoad()
    {
        var op = pending;
        if (op is null) return;
        // Cleared before loading, so a load requested by a destroy hook, a builder or a change
        // handler is kept for the next call.
        pending = null;
        LoadNow(op);
    }

    public void LoadNow(SceneLoadOperation op)
    {
        SceneObject? built = null;
        Action<Scene>? builder = null;
        if (!builders.TryGetValue(op.SceneName, out builder))
        {
            // The source is found before anything is destroyed, so a missing scene leaves the old
            // one untouched. The operation then ends as done with Succeeded still false.
            var result = runtime.Resources.LoadTree("Scenes/" + op.SceneName);
            if (result is null)
            {
                Log.Error($"Scene '{op.SceneName}' could not be loaded; staying in '{ActiveScene.Name}'.");
                op.IsDone = true;
                return;
            }
            built = result;
        }

        var old = ActiveScene;
        // Runs while the old scene is still the active one, so destroy hooks that ask for the
        // active scene get the one being unloaded.
        UnloadObjects(old);
        old.IsLoaded = false;
        // A scene starts on a fresh physics world, and one loaded with the random numbers it had once is built
        // from them, so a level played again with the same input plays out the same.
        runtime.DropEmptyPhysics();
        // Restored before the state is saved into the new scene, so RandomAtLoad holds the numbers
        // it is really built from and can be used for another replay.
        if (op.RandomAtLoad is { } random) runtime.Random.Restore(random);
        var scene = new Scene(op.SceneName) { RandomAtLoad = runtime.Random.Save() };
        // Set before building, because a SceneObject made with the public constructor joins
        // whichever scene is active.
        ActiveScene = scene;
        if (builder is not null)
        {
            try
            {
                builder(scene);
            }
            catch (Exception e)
            {
                // The exception stops here: the old scene is already gone, so the new one stays
                // active with whatever was built before the failure.
                Log.Error($"Scene '{op.SceneName}' failed while being built: {e}");
            }
        }
        else if (built is not null)
        {
            // A scene file's root stands for the scene itself: its children become the scene's roots.
            var children = built.Transform.Children.ToArray();
            foreach (var child in children)
            {
                runtime.AdoptTemplateTree(child.SceneObject, scene, null);
            }
        }
        op.IsDone = true;
        op.Succeeded = true;
        try
        {
            // Raised once the operation is marked done and the new scene is active. The old
            // scene's objects are destroyed by then, so handlers can use little more than its
            // name.
            ActiveSceneChanged?.Invoke(old, scene);
        }
        catch (Exception e)
        {
            Log.Error($"A handler of the scene change failed: {e}");
        }
    }

    public void UnloadObjects(Scene scene)
    {
        // Copied first, since destroying objects and their hooks can change the list of roots
        // during the loop.
        var roots = scene.RootObjects.ToArray();
        foreach (var r in roots) runtime.Lifecycle.DestroyNow(r);
    }

    /// <summary>
    /// Searches depth first, root by root, and returns null when nothing matches. An object of the
    /// active scene is found before one of the same name in the persistent scene.
    /// </summary>
    public SceneObject? FindObject(string name)
    {
        foreach (var scene in Loaded())
        {
            foreach (var r in scene.RootObjects)
            {
                var f = FindByName(r, name);
                if (f is not null) return f;
            }
        }
        return null;
    }

    public T? FindObjectOfType<T>(bool includeInactive) where T : class
    {
        // Collects every match and takes the first, so it costs as much as the full search.
        var list = new List<T>();
        FindObjectsOfType(list, includeInactive);
        return list.Count > 0 ? list[0] : null;
    }

    public void FindObjectsOfType<T>(List<T> results, bool includeInactive) where T : class
    {
        results.Clear();
        // GetComponentsInChildren clears the list it is given, so each root's finds go here and
        // are then added to the results.
        var scratch = new List<T>();
        foreach (var scene in Loaded())
        {
            foreach (var r in scene.RootObjects)
            {
                if (r.destroyed) continue;
                r.GetComponentsInChildren(scratch, includeInactive);
                foreach (var item in scratch)
                {
                    // Disabled components of active objects are found too; inactive objects are not.
                    if (includeInactive || item is not Component c || c.SceneObject.ActiveInHierarchy) results.Add(item);
                }
            }
        }
    }

    public IEnumerable<Scene> Loaded()
    {
        // The order here decides which scene's objects come first in the searches above.
        yield return ActiveScene;
        yield return PersistentScene;
    }

    public void UnloadAll()
    {
        // Destroys the objects of both scenes, persistent ones included, but leaves the scenes
        // themselves in place.
        UnloadObjects(ActiveScene);
        UnloadObjects(PersistentScene);
    }

    private static SceneObject? FindByName(SceneObject o, string name)
    {
        // An inactive object hides its whole branch, so active children below it are not found
        // either.
        if (!o.ActiveSelf || o.destroyed) return null;
        if (o.Name == name) return o;
        foreach (var c in o.Transform.Children)
        {
            var f = FindByName(c.SceneObject, name);
            if (f is not null) return f;
        }
        return null;
    }
}
