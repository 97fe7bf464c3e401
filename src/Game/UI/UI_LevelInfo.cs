using System.Collections;
using System.Globalization;
using Gravemarch.Core;
using Gravemarch.Engine;
using Gravemarch.Engine.UI;

namespace Gravemarch.UI;

/// <summary>The level's title banner: shows the number, holds the player's input back while on screen, then hides.</summary>
public sealed class UI_LevelInfo : Component
{
    public const float NORMAL_TIME = 0.75f;
    public const float BOSS_TIME = 1.5f;
    public const string BOSS_FORMAT = "LEVEL {0}";

    public CanvasPanelAnimation? panelAnimation;
    public Text? levelText;

    [NonSerialized] private bool blocking;

    protected override void Start() => panelAnimation?.FadeIn();

    // The block outlives scenes: a banner that goes early (a reload) must not leave the play field deaf.
    protected override void OnDestroy()
    {
        if (blocking) InputBlocker.UnlockInput();
    }

    public void Initialize(int level, bool isBoss)
    {
        var time = isBoss ? BOSS_TIME : NORMAL_TIME;
        StartRoutine(BlockInput(time));
        if (levelText is not null)
        {
            levelText.text = isBoss
                ? string.Format(CultureInfo.InvariantCulture, Front.UI_LocalizedText.Format("LEVEL_N", BOSS_FORMAT), level)
                : level.ToString(CultureInfo.InvariantCulture);
        }
        Invoke(nameof(HidePanel), time);
    }

    public void HidePanel() => panelAnimation?.FadeOut();

    private IEnumerator BlockInput(float time)
    {
        blocking = true;
        InputBlocker.BlockInput();
        yield return Wait.Seconds(time);
        InputBlocker.UnlockInput();
        blocking = false;
    }
}
