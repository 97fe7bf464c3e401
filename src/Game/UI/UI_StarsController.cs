/*
 * Drains a row of star images towards a target measured in stars: progress events set the target
 * through UpdateProgress, and Update lowers the fills frame by frame. Fills only go down here, so
 * a rising target refills nothing.
 */
using Gravemarch.Core;
using Gravemarch.Engine;
using Gravemarch.Engine.UI;

namespace Gravemarch.UI;

/// <summary>The row of stars during a level; they drain, one star a second, as zombies die.</summary>
public sealed class UI_StarsController : Component, IUpdatable
{
    public Image[] stars = [];

    [NonSerialized] public float targetValue = 1f;
    [NonSerialized] public float currentValue = 3f;

    protected override void OnEnable() => GameplayActions.OnLevelProgressChanged += UpdateProgress;

    protected override void OnDisable() => GameplayActions.OnLevelProgressChanged -= UpdateProgress;

    protected override void Start() => targetValue = stars.Length;

    public void UpdateProgress(float value) => targetValue = stars.Length * value;

    public void Update()
    {
        if (currentValue == targetValue) return;
        var dt = Time.deltaTime;
        // Runs from the last star and drains one per frame. With three full stars and progress 0.5
        // the target is 1.5: the last empties, then the middle one drains to about half.
        for (var i = stars.Length - 1; i >= 0; i--)
        {
            var star = stars[i];
            if (star is null) continue;
            if (star.fillAmount > Math.Clamp(targetValue - i, 0f, 1f))
            {
                star.fillAmount -= dt;
                break;
            }
        }
        currentValue -= dt;
    }
}
