namespace Gravemarch.Services;

/// <summary>The platform the game runs on, as far as the services care.</summary>
public enum GamePlatform
{
    Desktop,
    Android,
    IOS,
}
