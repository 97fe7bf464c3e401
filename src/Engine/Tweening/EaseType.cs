namespace Gravemarch.Engine.Tweening;

/// <summary>
/// The named easing curves. Members are spelled as designers write them in tween options and data
/// ("easeOutBack", "linear"), so content and option tables parse straight into them.
/// </summary>
public enum EaseType
{
    easeInQuad,
    easeOutQuad,
    easeInOutQuad,
    easeInCubic,
    easeOutCubic,
    easeInOutCubic,
    easeInQuart,
    easeOutQuart,
    easeInOutQuart,
    easeInQuint,
    easeOutQuint,
    easeInOutQuint,
    easeInSine,
    easeOutSine,
    easeInOutSine,
    easeInExpo,
    easeOutExpo,
    easeInOutExpo,
    easeInCirc,
    easeOutCirc,
    easeInOutCirc,
    linear,
    spring,
    easeInBounce,
    easeOutBounce,
    easeInOutBounce,
    easeInBack,
    easeOutBack,
    easeInOutBack,
    easeInElastic,
    easeOutElastic,
    easeInOutElastic,
    punch,

    /// <summary>Older name of <see cref="easeOutBounce"/>.</summary>
    bounce,

    /// <summary>Older name of <see cref="easeOutElastic"/>.</summary>
    elastic,
}
