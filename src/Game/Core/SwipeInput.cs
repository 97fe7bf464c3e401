using System.Numerics;
using Gravemarch.Engine;

namespace Gravemarch.Core;

/// <summary>
/// Recognises quick swipes of the first touch in four directions. It does not look at the input blocker:
/// the skins shop blocks the play field but is still paged by swipes.
/// </summary>
public sealed class SwipeInput : Component, IUpdatable
{
    public const float MAX_SWIPE_TIME = 0.5f;

    /// <summary>As a fraction of the screen's width.</summary>
    public const float MIN_SWIPE_DISTANCE = 0.17f;

    // Positions and times pass through float rounding; a swipe of exactly the limit must still count.
    private const float TOLERANCE = 1e-5f;

    private Vector2 startPos;
    private float startTime;

    public void Update()
    {
        if (Input.touchCount == 0) return;
        var touch = Input.GetTouch(0);
        if (touch.Phase == TouchPhase.Began)
        {
            startPos = ToScreenWidthUnits(touch.Position);
            startTime = Time.time;
        }
        if (touch.Phase == TouchPhase.Ended) OnTouchEnded(ToScreenWidthUnits(touch.Position));
    }

    private void OnTouchEnded(Vector2 endPos)
    {
        if (Time.time - startTime > MAX_SWIPE_TIME + TOLERANCE) return;
        var delta = endPos - startPos;
        if (delta.Length() < MIN_SWIPE_DISTANCE - TOLERANCE) return;
        if (MathF.Abs(delta.X) > MathF.Abs(delta.Y))
        {
            if (delta.X > 0f) GameplayActions.OnSwipedRight?.Invoke();
            else GameplayActions.OnSwipedLeft?.Invoke();
        }
        else if (delta.Y > 0f) GameplayActions.OnSwipedUp?.Invoke();
        else GameplayActions.OnSwipedDown?.Invoke();
    }

    // Touch positions are pixels from the bottom-left corner, so up on the screen is positive.
    private static Vector2 ToScreenWidthUnits(Vector2 pixels) => pixels / Math.Max(Screen.width, 1);
}
