using Gravemarch.Engine.Content;

namespace Gravemarch.Engine.Animation;

/// <summary>
/// Keyframes of named parts of an animated object (paths relative to it), and event markers. Loaded by
/// resource path "File#clip" (or just "File" when the file holds one clip); its name is its key in the file.
/// </summary>
public sealed class AnimationClip : Asset
{
    internal AnimationClip(string name, string file, float length, bool loop, ClipTrack[] tracks, AnimationEvent[] events)
    {
        Name = name;
        File = file;
        Length = length;
        IsLooping = loop;
        Tracks = tracks;
        Events = events;
    }

    public string Name { get; }

    /// <summary>The content file the clip was read from, for messages.</summary>
    public string File { get; }

    /// <summary>Seconds of one pass.</summary>
    public float Length { get; }

    public bool IsLooping { get; }

    public IReadOnlyList<AnimationEvent> Events { get; }

    internal ClipTrack[] Tracks { get; }

    internal AnimationEvent[] EventArray => (AnimationEvent[])Events;

    /// <summary>Clip time for a play time: wrapped when looping, else held at the ends.</summary>
    public float WrapTime(float time)
    {
        if (Length <= 0f) return 0f;
        if (!IsLooping) return Math.Clamp(time, 0f, Length);
        var r = time % Length;
        return r < 0f ? r + Length : r;
    }

    public override string ToString() => Name;
}
