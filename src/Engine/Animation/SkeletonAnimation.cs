namespace Gravemarch.Engine.Animation;

/// <summary>
/// Skeletal animation by tracks, over the clips of an animation file: set an animation by name on a track,
/// keep the returned <see cref="TrackEntry"/>, read or set its play position. Advanced with the animators.
/// </summary>
public sealed class SkeletonAnimation : Component, IAnimationDriver, Content.ILoadChecked
{
    /// <summary>The animation file whose clips are this skeleton's animations.</summary>
    public AnimationSet? animations;

    public float timeScale = 1f;

    /// <summary>Played on track 0 when the object is created, if set.</summary>
    public string startingAnimation = "";

    public bool startingLoop = true;

    public AnimatorUpdateMode updateMode;

    private AnimationTracks? state;
    private PoseBinding? pose;
    private bool fresh = true;

    public AnimationTracks AnimationState => state ??= new AnimationTracks(this);

    /// <summary>Finds the parts and marker receivers again.</summary>
    public void Rebind() => pose = null;

    protected internal override void Awake()
    {
        if (startingAnimation.Length > 0 && AnimationState.GetCurrent(0) is null) AnimationState.SetAnimation(0, startingAnimation, startingLoop);
    }

    protected internal override void OnEnable()
    {
        fresh = true;
        Runtime.Current.GetSystem<AnimationSystem>().Register(this);
    }

    protected internal override void OnDisable() => Runtime.Current.FindSystem<AnimationSystem>()?.Unregister(this);

    void IAnimationDriver.Advance(float deltaTime, float unscaledDeltaTime)
    {
        if (state is null) return;
        var dt = fresh ? 0f : (updateMode == AnimatorUpdateMode.UnscaledTime ? unscaledDeltaTime : deltaTime) * timeScale * state.TimeScale;
        fresh = false;
        pose ??= new PoseBinding(SceneObject, "SkeletonAnimation");
        var entries = state.Entries;
        for (var i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (e is null) continue;
            var start = e.TrackTime;
            e.Advance(dt);
            var binding = pose.Bind(e.Animation);
            pose.FireEvents(binding, e.FirstSample ? start : e.LastEventTime, e.TrackTime, e.FirstSample, e.Loop);
            e.LastEventTime = e.TrackTime;
            e.FirstSample = false;
        }
        pose.BeginPose();
        for (var i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (e is null) continue;
            pose.BeginLayer();
            pose.AddClip(pose.Bind(e.Animation), e.AnimationTime, 1f, fullWhereTarget: false);
            pose.EndLayer(1f);
        }
        pose.Write();
    }

    void Content.ILoadChecked.CheckLoaded(Action<string, string> report)
    {
        if (animations is null) return;
        if (startingAnimation.Length > 0 && animations.FindClip(startingAnimation) is null)
        {
            report(nameof(startingAnimation), $"'{animations.Path}' has no clip '{startingAnimation}'");
        }
        foreach (var clip in animations.Clips.Values) ClipMarkers.Check(clip, SceneObject, report, nameof(animations));
    }
}
