using Gravemarch.Core;
using Gravemarch.Engine;
using Gravemarch.Progress;
using Resources = Gravemarch.Engine.Content.Resources;

namespace Gravemarch.Skins;

/// <summary>
/// The skin catalogue, which skins the player owns and which one the zombies wear. Every change is saved
/// before its event is raised, so a listener reading the player record sees the new state.
/// </summary>
public sealed class SkinsManager : Singleton<SkinsManager>
{
    /// <summary>Resource folder of the catalogue; each skin is one data file in it or below it.</summary>
    private const string _SKINS_PATH = "Skins";

    private List<SkinData> allSkins = [];
    private List<SkinData> unlockedSkins = [];
    private List<SkinData> skinsUnlockedByStars = [];

    /// <summary>The skin the zombies wear.</summary>
    public SkinData? equippedSkin;

    public List<SkinData> AllSkins => allSkins;

    public List<SkinData> UnlockedSkins => unlockedSkins;

    protected override void Awake()
    {
        DontDestroyOnLoad(SceneObject);
        allSkins = LoadSkins();
        unlockedSkins = GetUnlockedSkins();
        equippedSkin = GetEquippedSkin();
        skinsUnlockedByStars = allSkins.Where(s => s.SkinUnlockType == SkinUnlockType.Stars).ToList();
        skinsUnlockedByStars.Sort((a, b) => a.starsToUnlock.CompareTo(b.starsToUnlock));
        if (equippedSkin is null || string.IsNullOrEmpty(Record?.equippedSkin))
            SetDefaultSkin();
    }

    /// <summary>Every skin data file under the catalogue folder, in path order; one that fails to load is logged and left out.</summary>
    public List<SkinData> LoadSkins()
    {
        var skins = new List<SkinData>();
        var root = Runtime.Current.Resources.Root;
        var folder = Path.Combine(root, _SKINS_PATH);
        if (!Directory.Exists(folder))
        {
            Log.Error($"The skins catalogue folder {_SKINS_PATH} is missing.");
            return skins;
        }
        var paths = Directory.EnumerateFiles(folder, "*.json", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(root, f)[..^".json".Length].Replace(Path.DirectorySeparatorChar, '/'))
            .Order(StringComparer.Ordinal);
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var path in paths)
        {
            if (Resources.Load<SkinData>(path) is not { } skin)
                continue;
            if (!names.Add(skin.SkinName))
            {
                Log.Error($"{path}: the skin name '{skin.SkinName}' is already taken; the skin is left out.");
                continue;
            }
            skins.Add(skin);
        }
        return skins;
    }

    /// <summary>The owned skins from the names in the record. A name that matches no skin of the catalogue stays in
    /// the record (the skin may come back) but owns nothing here.</summary>
    public List<SkinData> GetUnlockedSkins()
    {
        var owned = new List<SkinData>();
        foreach (var name in Record?.unlockedSkins ?? [])
        {
            if (GetSkinByName(name) is { } skin && !owned.Contains(skin))
                owned.Add(skin);
        }
        return owned;
    }

    public SkinData? GetEquippedSkin() => Record is { } record ? GetSkinByName(record.equippedSkin) : null;

    /// <summary>Unlocks and equips the first default skin of the catalogue.</summary>
    public void SetDefaultSkin()
    {
        var skin = allSkins.FirstOrDefault(s => s.isDefault);
        if (skin is null)
        {
            Log.Error("The skins catalogue has no default skin; no skin is equipped.");
            return;
        }
        UnlockSkin(skin);
        EquipSkin(skin);
    }

    /// <summary>
    /// Where a star total stands between the star skins: "next" is the first skin whose threshold is above the
    /// total, "previous" the one before it (none when "next" is the first). Both are none past the last skin.
    /// </summary>
    public (SkinData? previous, SkinData? next) GetNextStarsUnlockedSkin(int currentStars)
    {
        for (var i = 0; i < skinsUnlockedByStars.Count; i++)
        {
            if (skinsUnlockedByStars[i].starsToUnlock > currentStars)
                return (i > 0 ? skinsUnlockedByStars[i - 1] : null, skinsUnlockedByStars[i]);
        }
        return (null, null);
    }

    /// <summary>The lowest star skin whose threshold <paramref name="stars"/> has reached but that is not owned; none when every reached one is.</summary>
    public SkinData? GetReachedStarsSkinNotOwned(int stars) =>
        skinsUnlockedByStars.FirstOrDefault(s => s.starsToUnlock <= stars && !IsSkinUnlocked(s));

    public List<SkinData> GetSkinsByRarity(SkinRarity rarity) => allSkins.Where(s => s.SkinRarity == rarity).ToList();

    public List<SkinData> GetSkinsByUnlockType(SkinUnlockType type) => allSkins.Where(s => s.SkinUnlockType == type).ToList();

    public SkinData? GetSkinByName(string? name) => allSkins.FirstOrDefault(s => string.Equals(s.SkinName, name, StringComparison.Ordinal));

    /// <summary>Makes the skin owned, saves and raises <see cref="GameplayActions.OnSkinUnlocked"/>; an owned or missing skin is ignored.</summary>
    public void UnlockSkin(SkinData? skin)
    {
        if (skin is null || IsSkinUnlocked(skin) || Record is not { } record)
            return;
        if (!record.unlockedSkins.Contains(skin.SkinName, StringComparer.Ordinal))
            record.unlockedSkins.Add(skin.SkinName);
        UserPreferences.instance?.Save();
        unlockedSkins.Add(skin);
        GameplayActions.OnSkinUnlocked?.Invoke();
    }

    /// <summary>Makes an owned skin the equipped one, saves and raises <see cref="GameplayActions.OnSkinChanged"/>; a skin not owned is ignored.</summary>
    public void EquipSkin(SkinData? skin)
    {
        if (skin is null || !IsSkinUnlocked(skin) || Record is not { } record)
            return;
        record.equippedSkin = skin.SkinName;
        UserPreferences.instance?.Save();
        equippedSkin = skin;
        GameplayActions.OnSkinChanged?.Invoke();
    }

    public bool IsSkinUnlocked(SkinData? skin) => skin is not null && unlockedSkins.Contains(skin);

    private static PlayerData? Record => UserPreferences.instance?.playerData;
}
