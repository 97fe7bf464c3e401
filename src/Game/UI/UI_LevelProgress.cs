using System.Numerics;
using Gravemarch.Engine;
using Gravemarch.Engine.UI;

namespace Gravemarch.UI;

/// <summary>
/// The bar of the world's levels shown by the win panel: one icon per level, the last the boss, spread
/// evenly, with a line filled up to the next level.
/// </summary>
public sealed class UI_LevelProgress : Component
{
    public UI_ProgressLevelIcon? levelIconPrefab;
    public UI_ProgressLevelIcon? bossLevelIconPrefab;
    public RectTransform? levelsListTransform;
    public Image? progressFillImage;

    /// <summary>The line between the first and last icon; sized to the icons.</summary>
    public RectTransform? lineTransform;

    /// <summary>Distance between two icons, shrunk when the world's levels would not fit in <see cref="maxWidth"/>.</summary>
    public float iconStep = 190f;
    public float maxWidth = 700f;

    [NonSerialized] public List<UI_ProgressLevelIcon> levelsIcons = new();

    public void Initialize(int levels, int completedLevels)
    {
        var step = levels > 1 ? MathF.Min(iconStep, maxWidth / (levels - 1)) : 0f;
        for (var i = 0; i < levels; i++)
        {
            var template = i < levels - 1 ? levelIconPrefab : bossLevelIconPrefab;
            if (template is null) continue;
            var icon = Instantiate(template, levelsListTransform?.Transform);
            icon.Transform.SetAsLastSibling();
            var rect = icon.GetComponent<RectTransform>();
            if (rect is not null) rect.anchoredPosition = new Vector2((i - (levels - 1) / 2f) * step, 0f);
            icon.SetProgress(i < completedLevels ? LevelProgress.Completed : i == completedLevels ? LevelProgress.Unlocked : LevelProgress.Locked);
            icon.UpdateView();
            levelsIcons.Add(icon);
        }
        if (lineTransform is not null) lineTransform.sizeDelta = new Vector2(step * Math.Max(levels - 1, 0), lineTransform.sizeDelta.Y);
        SetFillAmount(levels, completedLevels);
    }

    public void SetFillAmount(int levels, int completedLevels)
    {
        if (progressFillImage is not null) progressFillImage.fillAmount = FillFor(levels, completedLevels);
    }

    /// <summary>1 when every level is done, else the share up to the first level not yet completed.</summary>
    public static float FillFor(int levels, int completedLevels)
        => completedLevels == levels ? 1f : (float)completedLevels / (float)(levels - 1);
}
