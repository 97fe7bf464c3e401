/*
 * Awake finds the text and subscribes to the gameplay events, Start launches a routine that bobs
 * the hint's scale, and a zombie leaving a checkpoint ends that routine and fades the text out.
 * Scale and alpha are driven by separate tweens on this object, through BobbingTween and
 * FadingTween, which both tolerate a missing text. The reached and previous checkpoints are
 * tracked alongside; the fade does not depend on them.
 */
using System.Collections;
using System.Numerics;
using Gravemarch.Core;
using Gravemarch.Engine;
using Gravemarch.Engine.Tweening;
using Gravemarch.Engine.UI;
using Gravemarch.Level;
using Gravemarch.Zombies;

namespace Gravemarch.UI;

/// <summary>The first level's tutorial hint: pulses to draw the eye and fades away once the zombies move off.</summary>
public sealed class HintController : Component
{
    private const string BOBBING_ROUTINE = "BobbingLoop";

    [NonSerialized] public Text? HintText;
    [NonSerialized] public Checkpoint? reachedChekPoint;
    [NonSerialized] public Checkpoint? previousCheckPoint;
    [NonSerialized] private ZombiesController? zombiesController;
    /// <summary>
    /// Set once Awake has subscribed and cleared by the first disable or destroy, so the handlers
    /// are removed a single time.
    /// </summary>
    [NonSerialized] private bool listening;

    protected override void Awake()
    {
        InitializeVariables();
        HintText = GetComponentInChildren<Text>(includeInactive: true);
        GameplayActions.OnZombieReachCheckPoint += CheckPointsOnReach;
        GameplayActions.OnZombieLeftCheckPoint += DissapearOnCheckpointLeft;
        GameplayActions.OnZombieKilled += CheckPointsAfterDeath;
        GameplayActions.OnLevelLoaded += InitializeVariables;
        listening = true;
    }

    protected override void OnDisable() => StopListening();

    protected override void OnDestroy() => StopListening();

    protected override void Start() => StartBobbing();

    /// <summary>
    /// Also runs on each level load while subscribed, putting both checkpoints back to the start
    /// point's, or to null when there is none.
    /// </summary>
    public void InitializeVariables()
    {
        zombiesController = SceneObject.FindObjectOfType<ZombiesController>();
        var start = SceneObject.FindObjectOfType<StartPoint>();
        reachedChekPoint = start?.GetComponent<Checkpoint>();
        previousCheckPoint = reachedChekPoint;
    }

    public void CheckPointsOnReach(Checkpoint checkpoint)
    {
        // A repeated arrival must not shift the history: reaching A twice from the start still
        // leaves the start as previous.
        if (checkpoint == reachedChekPoint) return;
        previousCheckPoint = reachedChekPoint;
        reachedChekPoint = checkpoint;
    }

    public void DissapearOnCheckpointLeft() => AppearDisappearHint(false);

    public void CheckPointsAfterDeath(ZombieCharacter zombie)
    {
    }

    public void AppearDisappearHint(bool shouldAppear)
    {
        // Fading from the current alpha avoids a jump: at 0.6, hiding runs from 0.6 to 0 in 0.4 s.
        var a = HintText?.color.a ?? 0f;
        if (shouldAppear) StartBobbing();
        else StopBobbing();
        Tween.ValueTo(SceneObject, Tween.Hash(
            "from", a, "to", shouldAppear ? 1f : 0f, "time", 0.4f, "delay", shouldAppear ? 1.5f : 0f,
            "onupdate", nameof(FadingTween), "easetype", EaseType.easeOutSine));
    }

    public void StartBobbing() => StartRoutine(BobbingLoop(), BOBBING_ROUTINE);

    public void StopBobbing() => StopRoutine(BOBBING_ROUTINE);

    /// <summary>
    /// With true the text grows from 1 to 1.2 in 0.6 s, then the completion call passes false to
    /// shrink it back and end. Both halves take 1.2 s, inside the loop's 2.5 s wait.
    /// </summary>
    public void BobHint(bool squish)
    {
        // A bob every 2.5 s for as long as the hint shows: the calls are made once, not an options table a bob.
        Tween.Value(SceneObject, squish ? 1f : 1.2f, squish ? 1.2f : 1f, 0.6f, bobbing ??= BobbingTween, EaseType.easeOutBounce,
            onComplete: squish ? bobBack ??= () => BobHint(false) : null);
    }

    private Action<float>? bobbing;
    private Action? bobBack;

    /// <summary>
    /// The fade finds this method by name, so it has to keep taking a single float.
    /// </summary>
    public void FadingTween(float value)
    {
        if (HintText is null) return;
        var c = HintText.color;
        HintText.color = c.WithAlpha(value);
    }

    public void BobbingTween(float value)
    {
        if (HintText is not null) HintText.Transform.LocalScale = new Vector2(value, value);
    }

    private IEnumerator BobbingLoop()
    {
        yield return Wait.Seconds(1.5f);
        while (true)
        {
            BobHint(true);
            yield return Wait.Seconds(2.5f);
        }
    }

    private void StopListening()
    {
        if (!listening) return;
        listening = false;
        GameplayActions.OnZombieReachCheckPoint -= CheckPointsOnReach;
        GameplayActions.OnZombieLeftCheckPoint -= DissapearOnCheckpointLeft;
        GameplayActions.OnZombieKilled -= CheckPointsAfterDeath;
        GameplayActions.OnLevelLoaded -= InitializeVariables;
    }
}
