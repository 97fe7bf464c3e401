using System.Numerics;
using Gravemarch.Engine;
using Gravemarch.Engine.Physics;
using Gravemarch.Zombies;

namespace Gravemarch.Hazards;

/// <summary>
/// The ball's look: just above a surface (a redirect marker, as zombies probe for) its parts are pushed out by
/// how far above it the ball is, so the ball seems to reach for the ground before it lands.
/// </summary>
public sealed class BouncyBallVisuals : Component, IFixedUpdatable
{
    public const float minRadius = 2.15f;
    public const float maxRadius = 2.85f;
    public const float maxBallPartExtention = maxRadius - minRadius;

    private const float RAY_LENGTH = 5f;

    /// <summary>The parts that stretch (data names objects; their transforms are what move).</summary>
    public List<SceneObject> ballParts = new();

    public bool isExpanding;

    // Looked up once: finding the layer by name every step made a new name list each time.
    [NonSerialized] private LayerMask redirectMask;

    protected override void Awake() => redirectMask = ZombieLayers.RedirectMask;

    public void FixedUpdate()
    {
        var origin = Transform.Position;
        var hit = Physics2D.Raycast(origin, -Vector2.UnitY, RAY_LENGTH, redirectMask);
        if (!hit) return;
        var h = origin.Y - hit.Point.Y;
        var scale = Transform.LocalScale.X;
        if (h > minRadius * scale && h < maxRadius * scale) ExpandBallParts(h - minRadius);
    }

    /// <summary>Sets every part's local height (its local y position) to <paramref name="size"/>.</summary>
    public void ExpandBallParts(float size)
    {
        foreach (var part in ballParts)
        {
            if (part == null) continue;
            var t = part.Transform;
            t.LocalPosition = new Vector2(t.LocalPosition.X, size);
        }
    }
}
