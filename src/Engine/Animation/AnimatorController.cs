using Gravemarch.Engine.Content;

namespace Gravemarch.Engine.Animation;

/// <summary>
/// A state machine read from a file under Animations/: parameters, layers of states and transitions, and the
/// clips its states play (its clip slots). Shared by every animator that uses it; the play state lives in
/// the <see cref="Animator"/>.
/// </summary>
public class AnimatorController : Asset
{
    private readonly Dictionary<string, int> parameterIndex;

    internal AnimatorController(string file, AnimatorControllerParameter[] parameters, AnimatorControllerLayer[] layers)
    {
        File = file;
        ParameterArray = parameters;
        LayerArray = layers;
        parameterIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < parameters.Length; i++) parameterIndex[parameters[i].Name] = i;
        var slots = new List<AnimationClip>();
        var count = 0;
        foreach (var l in layers)
        {
            foreach (var s in l.StateArray)
            {
                count++;
                if (s.Clip is not null && !slots.Contains(s.Clip)) slots.Add(s.Clip);
            }
        }
        StateCount = count;
        ClipArray = slots.ToArray();
    }

    /// <summary>An override table shares everything of its base but the clips.</summary>
    private protected AnimatorController(AnimatorController baseController)
    {
        File = baseController.File;
        ParameterArray = baseController.ParameterArray;
        LayerArray = baseController.LayerArray;
        parameterIndex = baseController.parameterIndex;
        StateCount = baseController.StateCount;
        ClipArray = baseController.ClipArray;
    }

    /// <summary>The content file, for messages.</summary>
    public string File { get; }

    public IReadOnlyList<AnimatorControllerParameter> Parameters => ParameterArray;

    public IReadOnlyList<AnimatorControllerLayer> Layers => LayerArray;

    /// <summary>The clips of the states, each once: the slots an override table can fill.</summary>
    public IReadOnlyList<AnimationClip> AnimationClips => ClipArray;

    /// <summary>The controller that owns the layers (itself, or the base of an override table).</summary>
    public virtual AnimatorController Definition => this;

    /// <summary>Bumped when the clips played change (an override table edited).</summary>
    public int Version { get; private protected set; }

    internal AnimatorControllerParameter[] ParameterArray { get; }

    internal AnimatorControllerLayer[] LayerArray { get; }

    internal AnimationClip[] ClipArray { get; }

    internal int StateCount { get; }

    public int ParameterIndex(string name)
    {
        // Code names parameters by the same few text constants every step, for every animator of a crowd:
        // the last names asked are known by reference before the text is hashed.
        for (var k = 0; k < recentNames.Length; k++)
        {
            if (ReferenceEquals(recentNames[k], name)) return recentIndices[k];
        }
        var i = parameterIndex.TryGetValue(name, out var found) ? found : -1;
        var slot = nextRecent++ & (recentNames.Length - 1);
        recentNames[slot] = name;
        recentIndices[slot] = i;
        return i;
    }

    // A run's assets live on its one thread, so these need no guarding.
    private readonly string?[] recentNames = new string?[4];
    private readonly int[] recentIndices = new int[4];
    private int nextRecent;

    /// <summary>The clip a state plays now.</summary>
    public virtual AnimationClip? ResolveClip(AnimationClip? slot) => slot;

    public AnimatorState? FindState(string name, int layer = -1)
    {
        if (layer >= 0) return layer < LayerArray.Length ? LayerArray[layer].FindState(name) : null;
        foreach (var l in LayerArray)
        {
            var s = l.FindState(name);
            if (s is not null) return s;
        }
        return null;
    }

    public override string ToString() => File;
}
