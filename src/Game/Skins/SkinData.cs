using Gravemarch.Engine;
using Gravemarch.Engine.Content;

namespace Gravemarch.Skins;

/// <summary>One look for the whole group of zombies.</summary>
public sealed class SkinData : DataAsset
{
    /// <summary>The skin given to a player who has none equipped.</summary>
    public bool isDefault;

    /// <summary>The skin's key in the player record; unique, compared exactly.</summary>
    public string SkinName = "";

    public SkinUnlockType SkinUnlockType;

    /// <summary>Star total at which a <see cref="SkinUnlockType.Stars"/> skin is reached.</summary>
    [Bound(0, 100000)] public int starsToUnlock;

    public SkinRarity SkinRarity;

    /// <summary>Resource path of the shop tile's picture when owned.</summary>
    public string SkinPreview = "";

    /// <summary>Resource path of the shop tile's picture when not owned.</summary>
    public string SkinPreviewLocked = "";

    /// <summary>Resource paths of the zombie look templates; each zombie wears one of them.</summary>
    public List<string> ZombieVisuals = [];

    private List<SceneObject>? visualTemplates;

    /// <summary>The look templates that load; one that does not is logged by the resource store and left out.</summary>
    public IReadOnlyList<SceneObject> LoadZombieVisuals()
    {
        if (visualTemplates is null)
        {
            visualTemplates = [];
            foreach (var path in ZombieVisuals)
            {
                if (Resources.Load<SceneObject>(path) is { } template)
                    visualTemplates.Add(template);
            }
        }
        return visualTemplates;
    }

    protected override void OnLoaded()
    {
        if (string.IsNullOrEmpty(SkinName))
            throw new FormatException("a skin needs a SkinName");
        ZombieVisuals ??= [];
        if (ZombieVisuals.Any(string.IsNullOrWhiteSpace))
            throw new FormatException("every zombie visual needs a resource path");
        if (SkinUnlockType == SkinUnlockType.Stars && starsToUnlock < 1)
            throw new FormatException("a Stars skin needs starsToUnlock of 1 or more");
    }

    public override string ToString() => SkinName;
}
