namespace Gravemarch.Engine.Animation;

/// <summary>
/// The tracks of a <see cref="SkeletonAnimation"/>: each plays one animation; higher tracks override lower
/// ones where they animate the same parts. Setting an animation replaces the track's one at once.
/// </summary>
public sealed class AnimationTracks
{
    private readonly SkeletonAnimation owner;
    private readonly List<TrackEntry?> tracks = new();

    internal AnimationTracks(SkeletonAnimation owner) => this.owner = owner;

    public float TimeScale { get; set; } = 1f;

    internal IReadOnlyList<TrackEntry?> Entries => tracks;

    /// <summary>Plays the named animation on the track from its start; null (and a logged error) if there is none.</summary>
    public TrackEntry? SetAnimation(int trackIndex, string animationName, bool loop) => SetAnimation(trackIndex, animationName, loop, null);

    /// <summary>As <see cref="SetAnimation(int, string, bool)"/>, starting <paramref name="reuse"/> over instead of a
    /// new entry: for callers that play often and know nothing else holds that entry any more.</summary>
    public TrackEntry? SetAnimation(int trackIndex, string animationName, bool loop, TrackEntry? reuse)
    {
        var clip = owner.animations?.FindClip(animationName);
        if (clip is null)
        {
            var from = owner.animations is null ? "no animations are set" : $"{owner.animations.File} has none";
            Log.Error($"{owner.SceneObject.Path} (SkeletonAnimation): no animation '{animationName}' ({from}).");
            return null;
        }
        return SetAnimation(trackIndex, clip, loop, reuse);
    }

    public TrackEntry SetAnimation(int trackIndex, AnimationClip clip, bool loop) => SetAnimation(trackIndex, clip, loop, null);

    public TrackEntry SetAnimation(int trackIndex, AnimationClip clip, bool loop, TrackEntry? reuse)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(trackIndex);
        while (tracks.Count <= trackIndex) tracks.Add(null);
        TrackEntry entry;
        if (reuse is not null && !PlaysElsewhere(reuse, trackIndex))
        {
            entry = reuse;
            entry.Restart(clip, trackIndex, loop);
        }
        else
        {
            entry = new TrackEntry(clip, trackIndex, loop);
        }
        tracks[trackIndex] = entry;
        return entry;
    }

    // An entry still playing on another track is never taken over.
    private bool PlaysElsewhere(TrackEntry entry, int trackIndex)
    {
        for (var i = 0; i < tracks.Count; i++)
        {
            if (i != trackIndex && ReferenceEquals(tracks[i], entry)) return true;
        }
        return false;
    }

    public TrackEntry? GetCurrent(int trackIndex) => trackIndex >= 0 && trackIndex < tracks.Count ? tracks[trackIndex] : null;

    public void ClearTrack(int trackIndex)
    {
        if (trackIndex >= 0 && trackIndex < tracks.Count) tracks[trackIndex] = null;
    }

    public void ClearTracks() => tracks.Clear();
}
