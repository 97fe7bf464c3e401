namespace Gravemarch.Engine.Tests.Animation;

/// <summary>Has what clips tint and swap on a sprite renderer: a colour and a sprite.</summary>
public sealed class SpriteProbe : Component
{
    public Color color = Color.white;
    public FakeSprite? sprite;
}
