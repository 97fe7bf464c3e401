namespace Gravemarch.Engine.Animation;

/// <summary>One scalar a clip can drive on a part; vectors and colours are split into these.</summary>
internal enum ChannelKind
{
    PositionX,
    PositionY,
    Rotation,
    ScaleX,
    ScaleY,
    ColorR,
    ColorG,
    ColorB,
    ColorA,
    Sprite,
    Active,
}
