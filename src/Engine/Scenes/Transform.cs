using System.Numerics;

namespace Gravemarch.Engine;

/// <summary>
/// Position, rotation about the view axis (degrees, counter-clockwise) and scale of a scene object, local to
/// its parent. World values are composed on read; the hierarchy is shallow in this game.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> children = new();
    private Vector2 localPosition;
    private float localRotation;
    private Vector2 localScale = Vector2.One;
    private int ownVersion;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }

    public Transform? Parent { get; private set; }

    public int ChildCount => children.Count;

    /// <summary>
    /// Changes with every change of this transform or an ancestor's; lets followers skip work. It is the sum
    /// of the changes counted along the chain to the root, so a change costs one count, not a walk of the
    /// subtree below it; re-parenting sets the own count so the sum carries on from where it was.
    /// </summary>
    public int Version => Parent is null ? ownVersion : unchecked(ownVersion + Parent.Version);

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent is not null) t = t.Parent;
            return t;
        }
    }

    public Vector2 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; Touch(); }
    }

    public float LocalRotation
    {
        get => localRotation;
        set { localRotation = value; Touch(); }
    }

    public Vector2 LocalScale
    {
        get => localScale;
        set { localScale = value; Touch(); }
    }

    public Vector2 Position
    {
        get => Parent is null ? localPosition : Parent.TransformPoint(localPosition);
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    public float Rotation
    {
        get => Parent is null ? localRotation : Parent.Rotation + localRotation;
        set => LocalRotation = Parent is null ? value : value - Parent.Rotation;
    }

    public Vector2 LossyScale => Parent is null ? localScale : Parent.LossyScale * localScale;

    /// <summary>The object's local x axis in world space.</summary>
    public Vector2 Right => Rotate(Vector2.UnitX, Rotation);

    public Vector2 Up => Rotate(Vector2.UnitY, Rotation);

    public Transform GetChild(int index) => children[index];

    public IReadOnlyList<Transform> Children => children;

    public int GetSiblingIndex() => Parent?.children.IndexOf(this) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (Parent is null) return;
        Parent.children.Remove(this);
        Parent.children.Insert(Math.Clamp(index, 0, Parent.children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public Vector2 TransformPoint(Vector2 local)
    {
        var p = this;
        var v = local;
        while (p is not null)
        {
            v = Rotate(v * p.localScale, p.localRotation) + p.localPosition;
            p = p.Parent;
        }
        return v;
    }

    public Vector2 InverseTransformPoint(Vector2 world)
    {
        var parentLocal = Parent is null ? world : Parent.InverseTransformPoint(world);
        var v = Rotate(parentLocal - localPosition, -localRotation);
        return new Vector2(SafeDiv(v.X, localScale.X), SafeDiv(v.Y, localScale.Y));
    }

    public Vector2 TransformDirection(Vector2 local) => Rotate(local, Rotation);

    public Vector2 InverseTransformDirection(Vector2 world) => Rotate(world, -Rotation);

    public void Translate(Vector2 delta) => Position += delta;

    /// <summary>Finds a direct child by name, or a descendant by a "a/b/c" path.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0 || part == ".") continue;
            if (part == "..") { t = t.Parent; if (t is null) return null; continue; }
            Transform? next = null;
            foreach (var c in t.children)
            {
                if (c.SceneObject.Name == part && !c.SceneObject.destroyed) { next = c; break; }
            }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.Parent)
        {
            if (t == other) return true;
        }
        return false;
    }

    /// <summary>Re-parents; by default the world position, rotation and scale are kept.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent) return;
        if (parent is not null && parent.IsChildOf(this))
        {
            throw new ArgumentException("A transform cannot become a child of its own descendant.", nameof(parent));
        }
        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        var wasActive = SceneObject.ActiveInHierarchy;
        var oldRootScene = SceneObject.Scene;

        Parent?.children.Remove(this);
        if (Parent is null) oldRootScene?.RemoveRoot(SceneObject);
        Relink(parent);
        if (parent is not null)
        {
            parent.children.Add(this);
            SceneObject.SetSceneRecursive(parent.SceneObject.Scene);
        }
        else
        {
            var scene = oldRootScene ?? SceneObject.Scene;
            scene?.AddRoot(SceneObject);
        }

        if (worldPositionStays)
        {
            Position = worldPos;
            Rotation = worldRot;
            var ps = parent?.LossyScale ?? Vector2.One;
            LocalScale = new Vector2(SafeDiv(worldScale.X, ps.X), SafeDiv(worldScale.Y, ps.Y));
        }
        Touch();
        SceneObject.OnHierarchyActiveMaybeChanged(wasActive);
    }

    public static Vector2 Rotate(Vector2 v, float degrees)
    {
        if (degrees == 0f) return v;
        var r = degrees * (MathF.PI / 180f);
        var (s, c) = MathF.SinCos(r);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }

    internal void DetachForDestroy()
    {
        if (Parent is not null) Parent.children.Remove(this);
        else SceneObject.Scene?.RemoveRoot(SceneObject);
        Relink(null);
    }

    internal void AttachTemplateChild(Transform child)
    {
        child.Relink(this);
        children.Add(child);
    }

    private void Touch() => ownVersion = unchecked(ownVersion + 1);

    /// <summary>Gives a transform a new parent keeping its version where it was (callers count a change on top).</summary>
    private void Relink(Transform? parent)
    {
        var version = Version;
        Parent = parent;
        // Sorting groups found by walking up the parents are kept until the tree changes.
        if (Runtime.CurrentOrNull is { } runtime) runtime.HierarchyChanges++;
        ownVersion = parent is null ? version : unchecked(version - parent.Version);
    }

    private static float SafeDiv(float a, float b) => b == 0f ? 0f : a / b;
}
