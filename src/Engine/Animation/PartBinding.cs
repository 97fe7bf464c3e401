/*
 * Looks through an object's live components once, at construction, and remembers the first that
 * exposes a colour and the first that exposes a sprite, which may be two different components. A
 * null target means clips cannot drive that property here.
 */
namespace Gravemarch.Engine.Animation;

/// <summary>A part of an animated object that clips drive, with the channel of each of its properties.</summary>
internal sealed class PartBinding
{
    public PartBinding(SceneObject obj)
    {
        Object = obj;
        // Channel numbers start at 0, so -1 has to mark the kinds that no clip drives yet.
        Array.Fill(Channel, -1);
        foreach (var c in obj.Components)
        {
            if (c.IsDestroyed) continue;
            var m = SpriteMembers.For(c.GetType());
            if (ColorTarget is null && m.GetColor is not null)
            {
                ColorTarget = c;
                ColorMembers = m;
            }
            if (SpriteTarget is null && m.GetSprite is not null)
            {
                SpriteTarget = c;
                SpriteMembers = m;
            }
        }
    }

    public SceneObject Object { get; }

    public int[] Channel { get; } = new int[Enum.GetValues<ChannelKind>().Length];

    public Component? ColorTarget { get; }

    public SpriteMembers? ColorMembers { get; }

    public Component? SpriteTarget { get; }

    public SpriteMembers? SpriteMembers { get; }
}
