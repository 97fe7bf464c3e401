using System.Numerics;

namespace Gravemarch.Engine.UI;

/// <summary>
/// A screen-space interface surface. A root canvas covers the screen at its scaler's scale; a nested canvas
/// with <see cref="overrideSorting"/> draws as its own layer at <see cref="sortingOrder"/>.
/// </summary>
public sealed class Canvas : Component
{
    public int sortingOrder;

    public bool overrideSorting;

    /// <summary>
    /// Widest shape (width over height) a root canvas lays out in; 0 for the whole screen. On a wider screen
    /// it takes the centred column of this shape, so an interface made for a portrait play area stays over
    /// the play area instead of drifting into the bars beside it.
    /// </summary>
    public float maxAspect;

    internal int registration;

    public bool isRootCanvas => Transform.Parent?.SceneObject.GetComponentInParent<Canvas>() is null;

    /// <summary>Screen pixels per canvas unit.</summary>
    public float scaleFactor { get; private set; } = 1f;

    /// <summary>Applies the screen size to a root canvas: its transform maps canvas units to screen pixels.</summary>
    internal void FitScreen(int width, int height)
    {
        var scaler = GetComponent<CanvasScaler>();
        var areaWidth = AreaWidth(width, height);
        scaleFactor = scaler?.ScaleFor(areaWidth, height) ?? 1f;
        var rt = GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.SetRootSize(new Vector2(areaWidth, height) / scaleFactor);
        var parentScale = Transform.Parent?.LossyScale ?? Vector2.One;
        Transform.Position = new Vector2(width / 2f, height / 2f);
        Transform.LocalRotation = 0f;
        Transform.LocalScale = new Vector2(scaleFactor / NonZero(parentScale.X), scaleFactor / NonZero(parentScale.Y));
    }

    internal void InheritScale(float s) => scaleFactor = s;

    /// <summary>The width in pixels a root canvas lays out in on a screen of this size.</summary>
    public int AreaWidth(int width, int height)
        => maxAspect > 0f && float.IsFinite(maxAspect) && width > height * maxAspect ? Math.Max(1, (int)MathF.Round(height * maxAspect)) : width;

    protected internal override void OnEnable() => Runtime.Current.GetSystem<UISystem>().Add(this);

    protected internal override void OnDisable() => Runtime.Current.GetSystem<UISystem>().Remove(this);

    private static float NonZero(float v) => MathF.Abs(v) < 1e-6f ? 1f : v;
}
