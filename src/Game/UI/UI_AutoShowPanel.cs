using Gravemarch.Engine;

namespace Gravemarch.UI;

/// <summary>Shows its panel as soon as it appears and hides it after a while (celebration texts).</summary>
public sealed class UI_AutoShowPanel : Component
{
    public CanvasPanelAnimation? panelAnimation;
    public float showTime = 1.2f;

    protected override void Start()
    {
        panelAnimation?.FadeIn();
        Invoke(nameof(Hide), showTime);
    }

    public void Hide() => panelAnimation?.FadeOut();
}
