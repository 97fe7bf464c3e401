/*
 * Start asks GameLanguage for the language, which puts the player's choice before the device's,
 * and shows the first picture bound to it.
 */
using Gravemarch.Engine;
using Gravemarch.Engine.Rendering;
using Gravemarch.Engine.UI;

namespace Gravemarch.Localization;

/// <summary>Shows the picture bound to the device's language, or the default one.</summary>
public sealed class LanguageBasedSprite : Component
{
    public Image? image;
    public Sprite? sprite_default;
    public List<LanguageBoundSprite> sprites = new();

    protected override void Start()
    {
        if (image is null) return;
        var language = GameLanguage.GetSystemLanguageForDevice();
        var match = sprites.FirstOrDefault(s => s.GameLanguage == language);
        // The default also serves when the matching entry has no picture.
        image.sprite = match?.Sprite ?? sprite_default;
        image.SetNativeSize();
    }
}
