namespace Gravemarch.Engine.Content;

/// <summary>One entry of a callback list: a target, its operation, and an optional constant argument.</summary>
[Serializable]
public sealed class CallbackEntry
{
    /// <summary>The component (or, for SetActive, the scene object) the operation is called on.</summary>
    public EngineObject? target;

    public string call = "";

    /// <summary>The constant argument (bool, int, float, string or an object reference), if the entry has one.</summary>
    public object? argument;

    public bool hasArgument;

    // Copied with the entry (shared metadata), so an instantiated copy is bound as its template was.
    internal Operation? operation;

    internal void Invoke()
    {
        if (target is null || target.IsDestroyed) return;
        if (target is SceneObject so)
        {
            if (call == "SetActive") so.SetActive(argument is true);
            return;
        }
        var op = operation ??= Operation.Find(target.GetType(), call, hasArgument ? argument?.GetType() ?? typeof(object) : null);
        if (op is null)
        {
            Log.Error($"{target}: no operation '{call}' to call.");
            return;
        }
        op.Invoke(target, hasArgument ? argument : null);
    }
}
