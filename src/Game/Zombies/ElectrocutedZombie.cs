using System.Collections;
using System.Numerics;
using Gravemarch.Engine;
using Gravemarch.Engine.Physics;
using Gravemarch.Engine.Rendering;

namespace Gravemarch.Zombies;

/// <summary>
/// A twitching electrocuted zombie in its own skin: it walks on at reduced speed, turns at redirect walls,
/// and after about a second becomes a burning ragdoll.
/// </summary>
public sealed class ElectrocutedZombie : Component, IFixedUpdatable
{
    public const float SPEED_FACTOR = 0.65f;
    public const float PROBE_DISTANCE = 0.3f;

    [SerializeField] private SceneObject? zombieRagdollPrefab = null;
    [SerializeField] private bool isMoving;
    [SerializeField] private Vector2 movingVelocity;

    public List<SpriteRenderer> changeableSpriteRenderers = new();

    /// <summary>What turns the figure back: the zombies' redirect walls.</summary>
    public LayerMask redirectLayers = ZombieLayers.RedirectMask;

    [NonSerialized] private bool burnt;

    public Vector2 MovingVelocity => movingVelocity;

    public bool IsMoving => isMoving;

    /// <summary>Dresses the figure's parts in the zombie's sprites, matched by sprite name.</summary>
    public void SetSkinSprites(SpriteRenderer[] lookRenderers)
    {
        foreach (var part in changeableSpriteRenderers)
        {
            if (!part || part.sprite is null) continue;
            var match = lookRenderers.FirstOrDefault(r => r && r.sprite is not null && r.sprite.name == part.sprite.name);
            if (match is not null) part.sprite = match.sprite;
        }
    }

    public void PassZombieRagdollPrefab(SceneObject? template) => zombieRagdollPrefab = template;

    public void CountDownToCreateBurningRagdoll() => StartRoutine(BurnAfterWhile());

    public void SetRigidbodyVelocity(Vector2 v)
    {
        movingVelocity = v * SPEED_FACTOR;
        UpdateVelocityAndLookingDirection();
        isMoving = true;
    }

    public void FixedUpdate()
    {
        if (movingVelocity.X == 0f) return;
        var direction = Transform.Right * movingVelocity.X;
        var origin = Transform.Position + Vector2.UnitY;
        var hit = Physics2D.Raycast(origin, direction, PROBE_DISTANCE, redirectLayers);
        if (hit.Collider is null) return;
        movingVelocity = new Vector2(-movingVelocity.X, 0f);
        UpdateVelocityAndLookingDirection();
    }

    // The facing follows the velocity's sign outright: multiplying by it would leave the figure facing
    // backwards after its second turn.
    private void UpdateVelocityAndLookingDirection()
    {
        var body = GetComponent<Rigidbody2D>();
        if (body is not null) body.Velocity = movingVelocity;
        var s = Transform.LocalScale;
        Transform.LocalScale = new Vector2(MathF.Abs(s.X) * (movingVelocity.X < 0f ? -1f : 1f), s.Y);
    }

    private IEnumerator BurnAfterWhile()
    {
        yield return Wait.Once(Rng.Range(0.6f, 1.4f));
        if (burnt) yield break;
        burnt = true;
        if (zombieRagdollPrefab is null) Log.Error($"{SceneObject.Path}: no ragdoll to burn into.");
        else
        {
            var figure = Instantiate(zombieRagdollPrefab, Transform.Position);
            figure.Transform.LocalScale = new Vector2(0.5f, 0.5f);
            var ragdoll = figure.GetComponent<ZombieRagdoll>();
            if (ragdoll is not null)
            {
                ragdoll.BlowUpZombieRagdoll(Vector2.Zero, 0f, 0f);
                ragdoll.SetRagdollToBurning();
            }
        }
        Destroy(SceneObject);
    }
}
