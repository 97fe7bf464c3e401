namespace Gravemarch.Engine.Tweening;

/// <summary>
/// A start or completion call of a tween: an operation found by name on the components of an object (each
/// component that has it is called, like a message), or a delegate given in code.
/// </summary>
internal sealed class TweenCallback
{
    private readonly SceneObject? target;
    private readonly (Component Component, Operation Operation)[] calls;
    private readonly object? argument;
    private readonly Action? action;

    private TweenCallback(SceneObject? target, (Component, Operation)[] calls, object? argument, Action? action)
    {
        this.target = target;
        this.calls = calls;
        this.argument = argument;
        this.action = action;
    }

    public string Name { get; private init; } = "";

    public static TweenCallback FromAction(Action action, string name) => new(null, [], null, action) { Name = name };

    /// <summary>
    /// Resolves the operation on every component of <paramref name="target"/>, preferring one that takes the
    /// argument (an operation without parameters ignores it); null, and a logged error, if none has it.
    /// </summary>
    public static TweenCallback? Resolve(SceneObject target, string operation, object? argument, bool hasArgument, string what)
    {
        var argType = hasArgument ? argument?.GetType() ?? typeof(object) : null;
        var found = new List<(Component, Operation)>();
        foreach (var c in target.Components)
        {
            if (c.IsDestroyed) continue;
            var op = Operation.Find(c.GetType(), operation, argType, publicOnly: false);
            if (op is null) continue;
            found.Add((c, op));
        }
        if (found.Count == 0)
        {
            var shape = hasArgument ? $"taking {argType!.Name}" : "without arguments";
            Log.Error($"Tween on '{target.Path}': no component has an operation '{operation}' {shape} for \"{what}\".");
            return null;
        }
        return new TweenCallback(target, found.ToArray(), argument, null) { Name = operation };
    }

    public void Invoke()
    {
        if (action is not null)
        {
            action();
            return;
        }
        if (target is null || target.IsDestroyed) return;
        foreach (var (c, op) in calls)
        {
            if (!c.IsDestroyed) op.Invoke(c, argument);
        }
    }
}
