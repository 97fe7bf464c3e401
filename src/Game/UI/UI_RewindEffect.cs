using Gravemarch.Engine;
using Gravemarch.Engine.UI;
using Gravemarch.Level;

namespace Gravemarch.UI;

/// <summary>
/// While the level is being rewound it is tinted and a large rewind mark pulses over it, so the jump back
/// reads as a rewind and not as a glitch. Game time stands still then: the effect runs on real time.
/// </summary>
public sealed class UI_RewindEffect : Component, IUpdatable
{
    public Image? tint;
    public Image? icon;

    /// <summary>The tint's opacity at full effect.</summary>
    public float tintAlpha = 0.3f;

    /// <summary>Seconds to fade in or out.</summary>
    public float fadeTime = 0.15f;

    private float level;

    public float Level => level;

    protected override void Start()
    {
        // Each step back loads the game room again: a HUD made mid-rewind starts at full effect.
        level = LevelRewind.IsRewinding ? 1f : 0f;
        Apply();
    }

    public void Update()
    {
        var target = LevelRewind.IsRewinding ? 1f : 0f;
        if (level == target && level == 0f) return;
        var step = fadeTime > 0f ? Time.unscaledDeltaTime / fadeTime : 1f;
        level = level < target ? MathF.Min(target, level + step) : MathF.Max(target, level - step);
        Apply();
    }

    private void Apply()
    {
        var on = level > 0f;
        if (tint is not null)
        {
            tint.Enabled = on;
            tint.color = tint.color.WithAlpha(level * tintAlpha);
        }
        if (icon is not null)
        {
            icon.Enabled = on;
            icon.color = icon.color.WithAlpha(level * (0.6f + 0.25f * MathF.Sin(Time.unscaledTime * 10f)));
        }
    }
}
