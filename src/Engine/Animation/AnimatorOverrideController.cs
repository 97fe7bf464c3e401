namespace Gravemarch.Engine.Animation;

/// <summary>
/// A clip override table over a state machine: the same states and transitions, with some clip slots playing
/// other clips. A slot is addressed by the name of the clip now in it (or by its original clip's name), so a
/// slot filled with "idle_3" is refilled through "idle_3".
/// </summary>
public sealed class AnimatorOverrideController : AnimatorController
{
    private readonly AnimatorController definition;
    private readonly Dictionary<AnimationClip, AnimationClip> overrides = new(ReferenceEqualityComparer.Instance);

    /// <summary>A table over <paramref name="baseController"/>; over another table, it starts with that table's clips.</summary>
    public AnimatorOverrideController(AnimatorController baseController) : base(baseController.Definition)
    {
        definition = baseController.Definition;
        if (baseController is AnimatorOverrideController other)
        {
            foreach (var (k, v) in other.overrides) overrides[k] = v;
        }
    }

    public override AnimatorController Definition => definition;

    public int overridesCount => overrides.Count;

    /// <summary>The clip now in the slot of that name; setting replaces it (null puts the original back).</summary>
    public AnimationClip? this[string name]
    {
        get
        {
            var slot = FindSlot(name);
            return slot is null ? null : ResolveClip(slot);
        }
        set
        {
            var slot = FindSlot(name);
            if (slot is null)
            {
                Log.Warning($"{File}: the override table has no clip slot holding '{name}'.");
                return;
            }
            this[slot] = value;
        }
    }

    public AnimationClip? this[AnimationClip original]
    {
        get => ResolveClip(original);
        set
        {
            if (!ClipArray.Contains(original))
            {
                Log.Warning($"{File}: '{original.Name}' is not a clip of this state machine.");
                return;
            }
            if (value is null || ReferenceEquals(value, original)) overrides.Remove(original);
            else overrides[original] = value;
            Version++;
        }
    }

    public override AnimationClip? ResolveClip(AnimationClip? slot)
        => slot is not null && overrides.TryGetValue(slot, out var o) ? o : slot;

    /// <summary>Every slot with the clip overriding it (null where the original plays).</summary>
    public void GetOverrides(List<KeyValuePair<AnimationClip, AnimationClip?>> result)
    {
        result.Clear();
        foreach (var slot in ClipArray) result.Add(new(slot, overrides.GetValueOrDefault(slot)));
    }

    public void ApplyOverrides(IEnumerable<KeyValuePair<AnimationClip, AnimationClip?>> pairs)
    {
        foreach (var (slot, clip) in pairs) this[slot] = clip;
    }

    private AnimationClip? FindSlot(string name)
    {
        foreach (var slot in ClipArray)
        {
            if (ResolveClip(slot)!.Name == name) return slot;
        }
        foreach (var slot in ClipArray)
        {
            if (slot.Name == name) return slot;
        }
        return null;
    }
}
