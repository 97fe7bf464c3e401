using Gravemarch.Engine;
using Gravemarch.Engine.Rendering;
using Gravemarch.Engine.UI;

namespace Gravemarch.UI;

/// <summary>One level's icon on the progress bar: locked, next to play, or completed.</summary>
public sealed class UI_ProgressLevelIcon : Component
{
    public Sprite? lockedSprite;
    public Sprite? unlockedSprite;
    public Sprite? completedSprite;
    public Image? iconImage;

    [NonSerialized] private LevelProgress progress;

    public LevelProgress LevelProgress => progress;

    public void Initialize(LevelProgress levelProgress)
    {
        progress = levelProgress;
        UpdateView();
    }

    /// <summary>Sets the state without redrawing; the bar draws every icon once it has set them all.</summary>
    public void SetProgress(LevelProgress levelProgress) => progress = levelProgress;

    public void UpdateView()
    {
        if (iconImage is null) return;
        var sprite = progress switch
        {
            LevelProgress.Completed => completedSprite,
            LevelProgress.Unlocked => unlockedSprite,
            LevelProgress.Locked => lockedSprite,
            _ => iconImage.sprite,
        };
        iconImage.sprite = sprite;
    }
}
