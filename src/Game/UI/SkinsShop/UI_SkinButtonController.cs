/*
 * Fills one shop tile from a skin's data and passes a press on it back to the shop. The shop calls
 * Initialize right after creating the tile, and again on the same tile once its skin is unlocked,
 * which swaps the locked and unlocked parts and replays the pop. The shine is driven from outside,
 * by the shop's random draw. Both effects are tweens on the tile's own object, feeding
 * SetShineAlpha and PopTween.
 */
using System.Numerics;
using Gravemarch.Engine;
using Gravemarch.Engine.Rendering;
using Gravemarch.Engine.Tweening;
using Gravemarch.Engine.UI;
using Gravemarch.Skins;
using Resources = Gravemarch.Engine.Content.Resources;

namespace Gravemarch.UI;

/// <summary>One skin's tile in the skins shop.</summary>
public sealed class UI_SkinButtonController : Component
{
    public SkinData? skinData;
    /// <summary>
    /// A snapshot taken by Initialize: unlocking the skin does not change it until Initialize runs
    /// again.
    /// </summary>
    public bool isUnlocked;
    public Image? ShineImage;
    public RectTransform? SkinTile;
    public RectTransform? UnlockedSkinRT;
    public Image? LockedImage;
    public Image? UnlockedImage;
    public RectTransform? LockedSkinRT;
    public UI_SkinsShopController? shopController;

    public void Initialize(SkinData skin, UI_SkinsShopController panel)
    {
        skinData = skin;
        shopController = panel;
        isUnlocked = SkinsManager.instance?.IsSkinUnlocked(skin) ?? false;
        ShowSprite(UnlockedImage, skin.SkinPreview);
        ShowSprite(LockedImage, skin.SkinPreviewLocked);
        UnlockedSkinRT?.SceneObject.SetActive(isUnlocked);
        LockedSkinRT?.SceneObject.SetActive(!isUnlocked);
        // PopSkin's tween starts from this same 0.8, so the tile does not show at full size first.
        if (SkinTile is not null) SkinTile.Transform.LocalScale = new Vector2(0.8f, 0.8f);
        PopSkin();
    }

    private static void ShowSprite(Image? image, string path)
    {
        if (image is null || path.Length == 0) return;
        // Art is rasterised at the screen's density, so the tile's frame, not the texture, sets the size; the
        // image keeps the sprite's proportions.
        if (Resources.Load<Sprite>(path) is { } sprite)
        {
            image.sprite = sprite;
            image.preserveAspect = true;
        }
    }

    public void EquipSkin()
    {
        if (shopController is not null && skinData is not null) shopController.EquipSkin(skinData);
    }

    // Tiles show their skin only when pressed; a hover preview has no meaning on a touch screen.
    public void PreviewSkin()
    {
    }

    public void ShineTile(bool shine)
    {
        if (ShineImage is null) return;
        // Alpha dips from 1 to 0.5 in 0.1 s, then the completion calls back with false to restore
        // it, 0.2 s in all. The false branch has no completion, which ends the chain.
        if (shine)
            Tween.Value(SceneObject, 1f, 0.5f, 0.1f, SetShineAlpha, onComplete: () => ShineTile(false));
        else
            Tween.Value(SceneObject, 0.5f, 1f, 0.1f, SetShineAlpha);
    }

    public void SetShineAlpha(float alpha)
    {
        if (ShineImage is not null) ShineImage.color = ShineImage.color with { a = alpha };
    }

    public void PopSkin()
    {
        if (SkinTile is null) return;
        Tween.Value(SceneObject, 0.8f, 1f, 0.4f, PopTween, EaseType.easeOutBack);
    }

    public void PopTween(float scale)
    {
        if (SkinTile is not null) SkinTile.Transform.LocalScale = new Vector2(scale, scale);
    }
}
