using System.Numerics;

namespace Gravemarch.Engine;

/// <summary>
/// Base of everything that lives in a scene. Destruction is requested and carried out at the end of the
/// frame; from then on the object compares equal to null (use <c>== null</c> or the bool conversion, not
/// <c>is null</c> or <c>?.</c>, which see only the reference).
/// </summary>
public abstract class EngineObject
{
    internal bool destroyed;
    internal bool destroyRequested;

    /// <summary>Numbered from 1 in the order the run made its objects, so a run's ids repeat exactly.</summary>
    public int InstanceId { get; } = Runtime.CurrentOrNull?.NextObjectId() ?? 0;

    public abstract string Name { get; set; }

    /// <summary>True once the engine has carried out the destruction.</summary>
    public bool IsDestroyed => destroyed;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        var aNone = a is null || a.destroyed;
        var bNone = b is null || b.destroyed;
        if (aNone || bNone) return aNone && bNone;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool(EngineObject? o) => o is not null && !o.destroyed;

    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    public override int GetHashCode() => InstanceId;

    /// <summary>Requests destruction at the end of the frame (or after <paramref name="delay"/> seconds of game time).</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj is null || obj.destroyed) return;
        Runtime.Current.RequestDestroy(obj, delay);
    }

    public static void DontDestroyOnLoad(EngineObject obj)
    {
        var so = obj as SceneObject ?? (obj as Component)?.SceneObject;
        if (so is null || so.destroyed) return;
        Runtime.Current.Scenes.MarkPersistent(so.Transform.Root.SceneObject);
    }

    /// <summary>Deep-copies a template or live object (its whole tree) into the active scene.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null) where T : EngineObject
        => Runtime.Current.Instantiate(original, parent, null, null);

    public static T Instantiate<T>(T original, Vector2 position, float rotation = 0f, Transform? parent = null)
        where T : EngineObject
        => Runtime.Current.Instantiate(original, parent, position, rotation);

    public override string ToString() => $"{Name} ({GetType().Name})";
}
