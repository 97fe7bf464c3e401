namespace Gravemarch.Engine.Content;

/// <summary>
/// One entry of a <see cref="CallbackList{T}"/>: an object and the name of its public operation taking a T
/// (or taking nothing, when the value does not matter to it).
/// </summary>
[Serializable]
public sealed class CallbackEntry<T>
{
    public SceneObject? target;

    public string call = "";

    // Copied with the entry: instantiation maps the component to its copy; the operation is shared metadata.
    internal Component? component;

    internal Operation? operation;

    /// <summary>Finds the operation on the target's components: null when bound, else what is wrong.</summary>
    internal string? Bind()
    {
        component = null;
        operation = null;
        if (target is null || !target) return $"the callback '{call}' has no target";
        foreach (var c in target.Components)
        {
            var op = Operation.Find(c.GetType(), call, typeof(T));
            if (op is null) continue;
            component = c;
            operation = op;
            return null;
        }
        return $"'{target.Path}' has no public operation '{call}' taking {typeof(T).Name} or nothing";
    }

    [NonSerialized]
    private bool reported;

    internal void Invoke(T value)
    {
        if (component is null)
        {
            // Entries put straight into the list by code (not through Add) were never bound: bind them now, report once.
            if (reported) return;
            var problem = Bind();
            if (problem is not null)
            {
                reported = true;
                Log.Error(problem + ".");
                return;
            }
        }
        if (component!.IsDestroyed) return;
        operation!.Invoke(component, operation.ParameterType is null ? null : value);
    }
}
