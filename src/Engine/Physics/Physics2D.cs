using System.Numerics;

namespace Gravemarch.Engine.Physics;

/// <summary>
/// Queries of the 2D physics world as of the last step (moved transforms reach the world at the next step;
/// changed collider shapes are applied first). Layer masks are bits of layer indices. Nothing here allocates:
/// overlap results go into the caller's buffer.
/// </summary>
public static class Physics2D
{
    /// <summary>Every layer but "Ignore Raycast" (layer 2).</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);

    public const int AllLayers = -1;

    private static PhysicsSystem System => PhysicsSystem.Current;

    /// <summary>World gravity in units per second squared; (0, −9.81) unless content/Settings says otherwise.</summary>
    public static Vector2 gravity
    {
        get => System.Gravity;
        set => System.Gravity = value;
    }

    public static bool queriesHitTriggers
    {
        get => System.settings.QueriesHitTriggers;
        set => System.settings.QueriesHitTriggers = value;
    }

    public static bool queriesStartInColliders
    {
        get => System.settings.QueriesStartInColliders;
        set => System.settings.QueriesStartInColliders = value;
    }

    /// <summary>The first collider along the ray; a ray that starts inside a collider hits it at distance 0.</summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
        => System.queries.Raycast(origin, direction, distance, layerMask);

    /// <summary>The first collider on the segment from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public static RaycastHit2D Linecast(Vector2 start, Vector2 end, int layerMask = DefaultRaycastLayers)
    {
        var d = end - start;
        var length = d.Length();
        return length <= 0f ? Raycast(start, Vector2.UnitX, 0f, layerMask) : Raycast(start, d, length, layerMask);
    }

    /// <summary>Sweeps a circle along the ray and reports the first collider it touches (the nearest to the start).</summary>
    public static RaycastHit2D CircleCast(Vector2 origin, float radius, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
        => System.queries.CircleCast(origin, radius, direction, distance, layerMask);

    /// <summary>Makes ahead the solver bodies and shapes of a copy that is switched off and was never on (a ball a
    /// dispenser releases later), so switching it on in play makes none; it then plays as it would have.</summary>
    public static void Prepare(SceneObject switchedOff) => System.PrepareSwitchedOff(switchedOff);

    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = DefaultRaycastLayers)
        => System.queries.OverlapPoint(point, layerMask);

    /// <summary>Colliders overlapping the circle, written into <paramref name="results"/>; returns how many.</summary>
    public static int OverlapCircle(Vector2 point, float radius, ContactFilter2D filter, Collider2D[] results)
        => System.queries.OverlapCircle(point, radius, filter, results);

    public static int OverlapCircleNonAlloc(Vector2 point, float radius, Collider2D[] results, int layerMask = DefaultRaycastLayers)
        => System.queries.OverlapCircle(point, radius, Filter(layerMask), results);

    public static Collider2D? OverlapCircle(Vector2 point, float radius, int layerMask = DefaultRaycastLayers)
    {
        // The run's own one-slot buffer: a shared one would hand one run's hit to another running beside it.
        var queries = System.queries;
        var one = queries.single;
        var n = queries.OverlapCircle(point, radius, Filter(layerMask), one!);
        var c = n > 0 ? one[0] : null;
        one[0] = null;
        return c;
    }

    /// <summary>Colliders overlapping <paramref name="collider"/> now, written into <paramref name="results"/>; returns how many.</summary>
    public static int OverlapCollider(Collider2D collider, ContactFilter2D filter, Collider2D[] results)
    {
        ArgumentNullException.ThrowIfNull(collider);
        ArgumentNullException.ThrowIfNull(results);
        return System.queries.OverlapCollider(collider, filter, results);
    }

    public static bool IsTouching(Collider2D a, Collider2D b) => a.IsTouching(b);

    public static bool IsTouchingLayers(Collider2D collider, int layerMask = AllLayers) => collider.IsTouchingLayers(layerMask);

    public static bool GetIgnoreLayerCollision(int a, int b) => !System.GetLayerCollision(a, b);

    public static void IgnoreLayerCollision(int a, int b, bool ignore = true) => System.SetLayerCollision(a, b, !ignore);

    private static ContactFilter2D Filter(int layerMask) => new()
    {
        UseLayerMask = true,
        LayerMask = layerMask,
        UseTriggers = System.settings.QueriesHitTriggers,
    };
}
