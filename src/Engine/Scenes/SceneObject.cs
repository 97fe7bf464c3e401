namespace Gravemarch.Engine;

/// <summary>
/// A node of a scene: a name, tag, layer, transform and an ordered list of components. An object that
/// belongs to no scene is a template: its components receive no hooks until it is instantiated.
/// </summary>
public sealed class SceneObject : EngineObject
{
    internal readonly List<Component> components = new();
    private bool activeSelf = true;
    private string name;

    /// <summary>Creates an empty, active object at the root of the active scene.</summary>
    public SceneObject(string name = "New Object") : this(name, Runtime.Current.Scenes.ActiveScene)
    {
    }

    internal SceneObject(string name, Scene? scene)
    {
        this.name = name;
        Transform = new Transform(this);
        Scene = scene;
        scene?.AddRoot(this);
    }

    public override string Name
    {
        get => name;
        set => name = value;
    }

    public string Tag { get; set; } = "Untagged";

    private int layer;

    /// <summary>The object's layer; its colliders take the new collision filter at once (queries see it too).</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if (layer == value) return;
            layer = value;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Physics.Collider2D c) c.LayerChanged();
            }
        }
    }

    public Transform Transform { get; }

    /// <summary>The scene the object lives in; null for templates.</summary>
    public Scene? Scene { get; private set; }

    public IReadOnlyList<Component> Components => components;

    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself, all its parents active, and part of a loaded scene.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            if (destroyed || Scene is null) return false;
            for (var t = Transform; t is not null; t = t.Parent)
            {
                if (!t.SceneObject.activeSelf) return false;
            }
            return true;
        }
    }

    internal bool IsLive => Scene is not null && !destroyed;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        var was = ActiveInHierarchy;
        activeSelf = value;
        OnHierarchyActiveMaybeChanged(was);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T), new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"{type.FullName} is not a concrete component type.", nameof(type));
        }
        return AddComponent(type, (Component)Activator.CreateInstance(type)!);
    }

    private Component AddComponent(Type type, Component c)
    {
        if (destroyed) throw new InvalidOperationException($"Cannot add {type.Name} to destroyed object '{Name}'.");
        c.SceneObject = this;
        components.Add(c);
        if (ActiveInHierarchy) Runtime.Current.Lifecycle.Activate(c);
        if (c is Rendering.IVisibilityHandler && !c.destroyed) Runtime.Current.FindSystem<Rendering.RenderSystem>()?.WatchRenderersOf(this);
        return c;
    }

    /// <summary>First component of the type (a class or interface), or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.destroyed) return t;
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
        {
            if (type.IsInstanceOfType(c) && !c.destroyed) return c;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        foreach (var c in components)
        {
            if (c is T t && !c.destroyed) results.Add(t);
        }
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>Searches this object, then its descendants depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && Scene is not null && !ActiveInHierarchy) return null;
        return FindInChildren<T>(this, includeInactive);
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        CollectInChildren(this, results, includeInactive);
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>Searches this object, then its parents up to the root.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>The first active object with the name in the loaded scenes.</summary>
    public static SceneObject? Find(string name) => Runtime.Current.Scenes.FindObject(name);

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
        => Runtime.Current.Scenes.FindObjectOfType<T>(includeInactive);

    public static void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class
        => Runtime.Current.Scenes.FindObjectsOfType(results, includeInactive);

    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        FindObjectsOfType(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>Path from the root, for messages: "Level/Saw/Blade".</summary>
    public string Path
    {
        get
        {
            var p = Transform.Parent;
            return p is null ? Name : p.SceneObject.Path + "/" + Name;
        }
    }

    internal void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        foreach (var c in Transform.Children) c.SceneObject.SetSceneRecursive(scene);
    }

    internal void OnHierarchyActiveMaybeChanged(bool wasActive)
    {
        if (!IsLive) return;
        var now = ActiveInHierarchy;
        if (now == wasActive) return;
        if (now) Runtime.Current.Lifecycle.ActivateTree(this);
        else Runtime.Current.Lifecycle.DeactivateTree(this);
    }

    private static T? FindInChildren<T>(SceneObject o, bool includeInactive) where T : class
    {
        var c = o.GetComponent<T>();
        if (c is not null) return c;
        // By index: the children's enumerator through the list's interface would be a new object per level.
        var t = o.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var so = t.GetChild(i).SceneObject;
            if (!includeInactive && !so.activeSelf) continue;
            var found = FindInChildren<T>(so, includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    private static void CollectInChildren<T>(SceneObject o, List<T> results, bool includeInactive) where T : class
    {
        if (!includeInactive && !o.activeSelf) return;
        foreach (var c in o.components)
        {
            if (c is T t && !c.destroyed) results.Add(t);
        }
        var transform = o.Transform;
        for (var i = 0; i < transform.ChildCount; i++) CollectInChildren(transform.GetChild(i).SceneObject, results, includeInactive);
    }
}
