using System.Numerics;
using Gravemarch.Core;
using Gravemarch.Engine;
using Gravemarch.Engine.Animation;
using Gravemarch.Engine.Physics;
using Gravemarch.Engine.Rendering;

namespace Gravemarch.Zombies;

/// <summary>
/// The body of a character that is not a zombie: every way it can be hurt becomes one raise of
/// <see cref="OnCollision"/>; what a hurt means is up to the character's own logic.
/// </summary>
public sealed class NPCEntity : Component, IUpdatable, ICollisionHandler2D
{
    public Action? OnCollision;
    public EnemyType enemyType = EnemyType.Standard;

    /// <summary>Smallest relative impact speed that hurts, in world units per second.</summary>
    public float killEnemyVelocityThreshold = 4f;

    public Animator? hitAnimation;

    [SerializeField] private Camera? camera = null;

    public bool IsDead { get; set; }

    protected override void Awake() => camera = Camera.main;

    public void PlayHitAnimation() => hitAnimation?.SetTrigger("Hit");

    public void OnExplosion(Vector2 explosionForce) => OnCollision?.Invoke();

    public void OnLaserEnter()
    {
        if (enemyType != EnemyType.Boss) OnCollision?.Invoke();
    }

    /// <summary>
    /// Outside the visible play area it is hurt every frame. In portrait the bounds are a generous s across and
    /// s / a up; a wide window shows s high and s × a across, and the bounds grow to that, so a boss standing in
    /// plain view of a wide window is not hurt.
    /// </summary>
    public void Update()
    {
        if (camera is null) camera = Camera.main;
        if (camera is null) return;
        var s = camera.orthographicSize;
        var a = camera.aspect;
        var p = Transform.Position;
        if (MathF.Abs(p.X) > MathF.Max(s, s * a) || MathF.Abs(p.Y) > MathF.Max(s / a, s)) OnCollision?.Invoke();
    }

    public void OnCollisionEnter2D(Collision2D collision)
    {
        if (collision.RelativeVelocity.Length() >= killEnemyVelocityThreshold
            || collision.Collider.SceneObject.Layer == GameData.BULLET_LAYER)
        {
            OnCollision?.Invoke();
        }
    }
}
