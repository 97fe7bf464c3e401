/*
 * Checks that the accessors from SpriteMembers.For work on a component whatever its type and
 * whether colour and sprite are fields or properties. The theory runs once for a type in Kinds: it
 * writes through the setters, reads back through the getters, and then looks at the component
 * itself by reflection.
 */
using Gravemarch.Engine.Animation;
using Gravemarch.Engine.Rendering;
using Gravemarch.Engine.UI;

namespace Gravemarch.Engine.Tests.Animation;

/// <summary>Clips reach the colour and sprite of every kind of drawing component alike.</summary>
public sealed class SpriteMembersTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Covers components that expose the two members as properties, where SpriteProbe has fields.
    /// </summary>
    public sealed class PropertyProbe : Component
    {
        public Color color { get; set; } = Color.white;

        public Sprite? sprite { get; set; }
    }

    public static TheoryData<Type> Kinds => new() { typeof(SpriteRenderer), typeof(Image), typeof(SpriteProbe), typeof(PropertyProbe) };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Colour_and_sprite_are_read_and_written_on_the_component(Type kind)
    {
        var component = new SceneObject("Drawn").AddComponent(kind);
        var members = SpriteMembers.For(kind);
        // SpriteProbe's field is typed FakeSprite, so a real Sprite would fail the cast there.
        object sprite = kind == typeof(SpriteProbe) ? new FakeSprite() : new Sprite(new Texture(4, 4), new Rect(0, 0, 4, 4), default);

        members.SetColor!(component, Color.red);
        members.SetSprite!(component, sprite);

        Assert.Equal(Color.red, members.GetColor!(component));
        Assert.Same(sprite, members.GetSprite!(component));
        // The component itself changed, not a copy.
        Assert.Equal(Color.red, kind.GetField("color") is { } field ? field.GetValue(component) : kind.GetProperty("color")!.GetValue(component));
        // Null clears the sprite, while an object of the wrong type throws.
        members.SetSprite(component, null);
        Assert.Null(members.GetSprite(component));
        Assert.Throws<InvalidCastException>(() => members.SetSprite(component, "not a sprite"));
    }
}
