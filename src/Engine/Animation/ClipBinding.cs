namespace Gravemarch.Engine.Animation;

/// <summary>A clip resolved against one animated object: the channel of every track value and the receivers of every marker.</summary>
internal sealed class ClipBinding
{
    public ClipBinding(AnimationClip clip, int[] channels, int[] trackStarts, int[]?[] spriteMap, (Component Component, Operation Operation)[]?[] events)
    {
        Clip = clip;
        Channels = channels;
        TrackStarts = trackStarts;
        SpriteMap = spriteMap;
        Events = events;
    }

    public AnimationClip Clip { get; }

    /// <summary>Per track, per value component (track t from <see cref="TrackStarts"/>[t]): the channel it drives, or -1 when its part is missing.</summary>
    public int[] Channels { get; }

    /// <summary>Where each track's channels begin in <see cref="Channels"/>; one more entry than tracks.</summary>
    public int[] TrackStarts { get; }

    /// <summary>Per sprite track: key index → the pose's sprite table index.</summary>
    public int[]?[] SpriteMap { get; }

    public (Component Component, Operation Operation)[]?[] Events { get; }
}
