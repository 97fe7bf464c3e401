using Gravemarch.Engine;
using Gravemarch.Engine.UI;

namespace Gravemarch.Services.Publisher;

/// <summary>
/// The desktop SDK's advertisement: a countdown in real time that the player may close early. It reports
/// once whether it ran to the end; a screen removed by a scene change counts as closed early.
/// </summary>
public sealed class TandemixAdScreen : Component, IUpdatable
{
    public float seconds = 5f;
    public Text? countdownLabel;
    public Text? titleLabel;

    [NonSerialized]
    public Action<bool>? onFinished;

    [NonSerialized]
    private float remaining;

    [NonSerialized]
    private bool finished;

    public float Remaining => remaining;

    public bool Finished => finished;

    protected override void Start()
    {
        remaining = seconds;
        ShowRemaining();
    }

    public void Begin(string title, float duration, Action<bool> finishedCallback)
    {
        seconds = duration;
        remaining = duration;
        onFinished = finishedCallback;
        if (titleLabel is not null) titleLabel.text = title;
        ShowRemaining();
    }

    public void Update()
    {
        if (finished) return;
        remaining -= Time.unscaledDeltaTime;
        if (remaining <= 0f)
        {
            remaining = 0f;
            Finish(true);
        }
        ShowRemaining();
    }

    /// <summary>The close button: ends the advertisement early.</summary>
    public void Close()
    {
        if (!finished) Finish(false);
    }

    protected override void OnDestroy()
    {
        if (!finished) Finish(false, destroy: false);
    }

    private void Finish(bool watched, bool destroy = true)
    {
        finished = true;
        var callback = onFinished;
        onFinished = null;
        if (destroy) Destroy(SceneObject);
        callback?.Invoke(watched);
    }

    private void ShowRemaining()
    {
        if (countdownLabel is not null) countdownLabel.text = ((int)MathF.Ceiling(remaining)).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
