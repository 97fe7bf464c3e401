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
    public TrackEntry? SetAnimation(int trackIndex, string animationName, bool loop)
    {
        var clip = owner.animations?.FindClip(animationName);
        if (clip is null)
        {
            var from = owner.animations is null ? "no animations are set" : $"{owner.animations.File} has none";
            Log.Error($"{owner.SceneObject.Path} (SkeletonAnimation): no animation '{animationName}' ({from}).");
            return null;
        }
        return SetAnimation(trackIndex, clip, loop);
    }

    public TrackEntry SetAnimation(int trackIndex, AnimationClip clip, bool loop)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(trackIndex);
        while (tracks.Count <= trackIndex) tracks.Add(null);
        var entry = new TrackEntry(clip, trackIndex, loop);
        tracks[trackIndex] = entry;
        return entry;
    }

    public TrackEntry? GetCurrent(int trackIndex) => trackIndex >= 0 && trackIndex < tracks.Count ? tracks[trackIndex] : null;

    public void ClearTrack(int trackIndex)
    {
        if (trackIndex >= 0 && trackIndex < tracks.Count) tracks[trackIndex] = null;
    }

    public void ClearTracks() => tracks.Clear();
}
