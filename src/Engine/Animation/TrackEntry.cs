namespace Gravemarch.Engine.Animation;

/// <summary>An animation playing on a track of a <see cref="SkeletonAnimation"/>; its play position can be read and set.</summary>
public sealed class TrackEntry
{
    internal TrackEntry(AnimationClip animation, int trackIndex, bool loop)
    {
        Animation = animation;
        TrackIndex = trackIndex;
        Loop = loop;
    }

    public AnimationClip Animation { get; private set; }

    public int TrackIndex { get; private set; }

    public bool Loop { get; set; }

    public float TimeScale { get; set; } = 1f;

    /// <summary>Seconds played since the animation was set. Setting it jumps there without calling the markers between.</summary>
    public float TrackTime
    {
        get => trackTime;
        set
        {
            trackTime = Math.Max(0f, value);
            LastEventTime = trackTime;
            FirstSample = false;
        }
    }

    /// <summary>The time within the animation: wrapped when looping, held at the end otherwise.</summary>
    public float AnimationTime
    {
        get
        {
            var length = Animation.Length;
            if (length <= 0f) return 0f;
            return Loop ? trackTime % length : Math.Min(trackTime, length);
        }
    }

    public float AnimationEnd => Animation.Length;

    /// <summary>True once a pass has been played through.</summary>
    public bool IsComplete => trackTime >= Animation.Length;

    public override string ToString() => $"{Animation.Name} on track {TrackIndex}";

    internal float LastEventTime;
    internal bool FirstSample = true;
    private float trackTime;

    // Starts the entry over as a new one for this clip would be.
    internal void Restart(AnimationClip animation, int trackIndex, bool loop)
    {
        Animation = animation;
        TrackIndex = trackIndex;
        Loop = loop;
        TimeScale = 1f;
        LastEventTime = 0f;
        FirstSample = true;
        trackTime = 0f;
    }

    internal void Advance(float dt) => trackTime = Math.Max(0f, trackTime + dt * TimeScale);
}
