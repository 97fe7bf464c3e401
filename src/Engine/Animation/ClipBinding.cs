namespace Gravemarch.Engine.Animation;

/// <summary>A clip resolved against one animated object: the channel of every track value and the receivers of every marker.</summary>
internal sealed class ClipBinding
{
    public ClipBinding(AnimationClip clip, int[][] channels, int[]?[] spriteMap, (Component Component, Operation Operation)[]?[] events)
    {
        Clip = clip;
        Channels = channels;
        SpriteMap = spriteMap;
        Events = events;
    }

    public AnimationClip Clip { get; }

    /// <summary>Per track, per value component: the channel it drives, or -1 when its part is missing.</summary>
    public int[][] Channels { get; }

    /// <summary>Per sprite track: key index → the pose's sprite table index.</summary>
    public int[]?[] SpriteMap { get; }

    public (Component Component, Operation Operation)[]?[] Events { get; }
}
