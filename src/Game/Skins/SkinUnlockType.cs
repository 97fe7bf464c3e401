namespace Gravemarch.Skins;

public enum SkinUnlockType
{
    /// <summary>Owned from the start.</summary>
    Default = 0,

    /// <summary>Won by the paid random unlock of the shop.</summary>
    Random = 1,

    /// <summary>Earned when the star total reaches the skin's threshold.</summary>
    Stars = 2,
}
