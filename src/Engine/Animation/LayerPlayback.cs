namespace Gravemarch.Engine.Animation;

/// <summary>Where one layer of an animator is: its state and time, and the state it is fading out of, if any.</summary>
internal sealed class LayerPlayback
{
    public AnimatorState? State;
    public float Time;
    public float PreviousTime;
    public float LastPlayTime;
    public bool FirstSample = true;
    public bool PendingEnter = true;

    public AnimatorState? From;
    public float FromTime;
    public float FromLastPlayTime;
    public float BlendElapsed;
    public float BlendDuration;

    public float Weight = 1f;

    public bool InTransition => From is not null;

    public float BlendWeight => BlendDuration <= 0f ? 1f : Math.Clamp(BlendElapsed / BlendDuration, 0f, 1f);
}
