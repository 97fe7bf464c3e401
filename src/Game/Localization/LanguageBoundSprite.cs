using Gravemarch.Engine.Rendering;

namespace Gravemarch.Localization;

/// <summary>A picture meant for one language.</summary>
[Serializable]
public sealed class LanguageBoundSprite
{
    public Sprite? Sprite;
    public SystemLanguage GameLanguage;
}
