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

    internal int registration;

    public bool isRootCanvas => Transform.Parent?.SceneObject.GetComponentInParent<Canvas>() is null;

    /// <summary>Screen pixels per canvas unit.</summary>
    public float scaleFactor { get; private set; } = 1f;

    /// <summary>Applies the screen size to a root canvas: its transform maps canvas units to screen pixels.</summary>
    internal void FitScreen(int width, int height)
    {
        var scaler = GetComponent<CanvasScaler>();
        scaleFactor = scaler?.ScaleFor(width, height) ?? 1f;
        var rt = GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.SetRootSize(new Vector2(width, height) / scaleFactor);
        var parentScale = Transform.Parent?.LossyScale ?? Vector2.One;
        Transform.Position = new Vector2(width / 2f, height / 2f);
        Transform.LocalRotation = 0f;
        Transform.LocalScale = new Vector2(scaleFactor / NonZero(parentScale.X), scaleFactor / NonZero(parentScale.Y));
    }

    internal void InheritScale(float s) => scaleFactor = s;

    protected internal override void OnEnable() => Runtime.Current.GetSystem<UISystem>().Add(this);

    protected internal override void OnDisable() => Runtime.Current.GetSystem<UISystem>().Remove(this);

    private static float NonZero(float v) => MathF.Abs(v) < 1e-6f ? 1f : v;
}
