using System.Numerics;

namespace Gravemarch.Engine.Rendering;

/// <summary>
/// An orthographic camera looking at the world from its object's position. Screen points have their origin
/// at the bottom-left, y up, in pixels. On screens narrower than <see cref="referenceAspect"/> the view grows
/// taller so the level's width still fits (the same rule the canvas scaler follows: narrow screens match width).
/// </summary>
public sealed class Camera : Component
{
    private sealed class EnabledList
    {
        public readonly List<Camera> List = new();
    }

    // The run's enabled cameras, by depth.
    private static List<Camera> all => Runtime.Current.Service<EnabledList>().List;

    /// <summary>Half the view height in world units, on a screen of the reference shape or wider.</summary>
    public float orthographicSize = 10f;

    public Color backgroundColor = new(0.19f, 0.3f, 0.47f);

    /// <summary>Keep the reference width in view on narrower screens.</summary>
    public bool fitReferenceWidth = true;

    public float referenceAspect = 9f / 16f;

    /// <summary>Higher draws later; the main camera is the tagged one, else the first enabled that draws to the screen.</summary>
    public int depth;

    /// <summary>
    /// Where this camera draws: null for the screen, else a render target (<see cref="Texture.RenderTarget"/>),
    /// drawn before the screen each frame so an interface image can show it in the same frame.
    /// </summary>
    public Texture? targetTexture;

    /// <summary>The layers of the objects this camera draws.</summary>
    public LayerMask cullingMask = LayerMask.Everything;

    internal static List<Camera> AllEnabled => all;

    public static Camera? main
    {
        get
        {
            Camera? first = null;
            foreach (var c in all)
            {
                if (c.targetTexture is not null) continue;
                if (c.CompareTag("MainCamera")) return c;
                first ??= c;
            }
            return first;
        }
    }

    public float aspect => pixelHeight > 0 ? pixelWidth / (float)pixelHeight : 1f;

    public int pixelWidth => targetTexture?.width ?? Screen.width;

    public int pixelHeight => targetTexture?.height ?? Screen.height;

    /// <summary>Half the height actually shown, after fitting the reference width.</summary>
    public float ViewHalfHeight
    {
        get
        {
            var a = aspect;
            return fitReferenceWidth && a > 0f && a < referenceAspect ? orthographicSize * referenceAspect / a : orthographicSize;
        }
    }

    /// <summary>The world rectangle in view.</summary>
    public Rect ViewRect
    {
        get
        {
            var h = ViewHalfHeight;
            var w = h * aspect;
            var p = Transform.Position;
            return Rect.MinMax(p.X - w, p.Y - h, p.X + w, p.Y + h);
        }
    }

    /// <summary>Screen pixels per world unit.</summary>
    public float PixelsPerUnit => pixelHeight / (2f * ViewHalfHeight);

    public Vector2 WorldToScreenPoint(Vector2 world)
    {
        var k = PixelsPerUnit;
        var d = world - Transform.Position;
        return new Vector2(pixelWidth / 2f + d.X * k, pixelHeight / 2f + d.Y * k);
    }

    public Vector2 ScreenToWorldPoint(Vector2 screen)
    {
        var k = PixelsPerUnit;
        return Transform.Position + new Vector2((screen.X - pixelWidth / 2f) / k, (screen.Y - pixelHeight / 2f) / k);
    }

    /// <summary>0..1 across the view, bottom-left origin.</summary>
    public Vector2 WorldToViewportPoint(Vector2 world)
    {
        var s = WorldToScreenPoint(world);
        return new Vector2(s.X / Math.Max(1, pixelWidth), s.Y / Math.Max(1, pixelHeight));
    }

    public Vector2 ViewportToWorldPoint(Vector2 viewport) => ScreenToWorldPoint(new Vector2(viewport.X * pixelWidth, viewport.Y * pixelHeight));

    protected internal override void OnEnable()
    {
        var i = all.Count;
        while (i > 0 && all[i - 1].depth > depth) i--;
        all.Insert(i, this);
    }

    protected internal override void OnDisable() => all.Remove(this);
}
