using System.Numerics;

namespace Gravemarch.Engine.Tweening;

/// <summary>One running value tween. Its state changes only in the tween pass, so a frame allocates nothing.</summary>
internal sealed class TweenInstance
{
    public SceneObject Target = null!;
    public string? Name;
    public TweenValueKind Kind;
    public Vector4 From;
    public Vector4 To;
    public float Time = 1f;
    public float DelayLeft;
    public EaseType Ease = Easing.Default;
    public LoopType Loop;
    public bool IgnoreTimeScale;

    public SceneObject? UpdateTarget;
    public string UpdateName = "";
    public Action<float>? OnFloat;
    public Action<Vector2>? OnVector;
    public Action<Color>? OnColor;
    public TweenCallback? OnStart;
    public TweenCallback? OnComplete;

    // A completion given in code is called as it is (no callback object made for each tween).
    public Action? OnCompleteAction;

    public float Elapsed;
    public bool Reverse;
    public bool Fresh = true;
    public bool Started;
    public bool Stopped;

    /// <summary>Counts the instance's uses: a handle from an earlier use no longer reaches it.</summary>
    public int Generation;

    /// <summary>Back to a new instance's state, for its next use; handles of this use go stale.</summary>
    public void Recycle()
    {
        Generation++;
        Target = null!;
        Name = null;
        Kind = default;
        From = To = default;
        Time = 1f;
        DelayLeft = 0f;
        Ease = Easing.Default;
        Loop = default;
        IgnoreTimeScale = false;
        UpdateTarget = null;
        UpdateName = "";
        OnFloat = null;
        OnVector = null;
        OnColor = null;
        OnStart = null;
        OnComplete = null;
        OnCompleteAction = null;
        Elapsed = 0f;
        Reverse = false;
        Fresh = true;
        Started = false;
        Stopped = false;
    }

    /// <summary>The value at curve progress <paramref name="p"/> sent to the update call.</summary>
    public void Apply(float p)
    {
        if (UpdateTarget is not null && UpdateTarget.IsDestroyed) return;
        var e = Easing.Evaluate(Ease, p);
        var v = From + (To - From) * e;
        if (p >= 1f && Ease != EaseType.punch) v = To;
        else if (p <= 0f) v = From;
        switch (Kind)
        {
            case TweenValueKind.Float:
                OnFloat?.Invoke(v.X);
                break;
            case TweenValueKind.Vector2:
                OnVector?.Invoke(new Vector2(v.X, v.Y));
                break;
            default:
                OnColor?.Invoke(new Color(v.X, v.Y, v.Z, v.W));
                break;
        }
    }
}
