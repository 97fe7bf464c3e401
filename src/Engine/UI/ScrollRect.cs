using System.Numerics;

namespace Gravemarch.Engine.UI;

/// <summary>
/// A scroll view: dragging moves <see cref="content"/> inside <see cref="viewport"/> (which clips it), within
/// the content's extent, and a flick glides on. The content is expected anchored at the viewport's top-left
/// with its pivot there, as scroll views are built.
/// </summary>
public sealed class ScrollRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IUpdatable
{
    public RectTransform? content;

    public RectTransform? viewport;

    public bool horizontal = true;

    public bool vertical = true;

    public bool inertia = true;

    /// <summary>Share of the glide speed left after one second.</summary>
    public float decelerationRate = 0.135f;

    public bool clipContent = true;

    private Vector2 velocity;
    private bool dragging;

    public RectTransform Viewport => viewport ?? GetComponent<RectTransform>()!;

    /// <summary>0..1 per axis: (0, 1) is the top-left end.</summary>
    public Vector2 normalizedPosition
    {
        get
        {
            var (range, pos) = (Range(), content?.anchoredPosition ?? Vector2.Zero);
            return new Vector2(range.X > 0f ? -pos.X / range.X : 0f, range.Y > 0f ? 1f - pos.Y / range.Y : 1f);
        }
        set
        {
            if (content is null) return;
            var range = Range();
            content.anchoredPosition = new Vector2(-value.X * range.X, (1f - value.Y) * range.Y);
        }
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        dragging = true;
        velocity = Vector2.Zero;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (content is null) return;
        var scale = content.Transform.LossyScale;
        var d = new Vector2(horizontal ? eventData.delta.X / NonZero(scale.X) : 0f, vertical ? eventData.delta.Y / NonZero(scale.Y) : 0f);
        Move(d);
        var dt = MathF.Max(Time.unscaledDeltaTime, 1e-4f);
        velocity = Vector2.Lerp(velocity, d / dt, 0.5f);
    }

    public void OnEndDrag(PointerEventData eventData) => dragging = false;

    public void Update()
    {
        if (dragging || content is null || !inertia || velocity == Vector2.Zero) return;
        var dt = Time.unscaledDeltaTime;
        velocity *= MathF.Pow(decelerationRate, dt);
        if (velocity.LengthSquared() < 1f) velocity = Vector2.Zero;
        Move(velocity * dt);
    }

    private void Move(Vector2 d)
    {
        var range = Range();
        var p = content!.anchoredPosition + d;
        content.anchoredPosition = new Vector2(Math.Clamp(p.X, -range.X, 0f), Math.Clamp(p.Y, 0f, range.Y));
    }

    private Vector2 Range()
    {
        if (content is null) return Vector2.Zero;
        var view = Viewport.Size;
        return new Vector2(MathF.Max(0f, content.Size.X - view.X), MathF.Max(0f, content.Size.Y - view.Y));
    }

    private static float NonZero(float v) => MathF.Abs(v) < 1e-6f ? 1f : v;
}
