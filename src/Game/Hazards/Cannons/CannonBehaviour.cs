using System.Numerics;
using Gravemarch.Engine;
using Gravemarch.Engine.Content;
using Gravemarch.Engine.Physics;
using Gravemarch.Paths;

namespace Gravemarch.Hazards;

/// <summary>
/// A gun that fires when a zombie walks into its trigger area (by default only the crowd's leader), either down a
/// laid-out path or as a ballistic ball out of the muzzle. The ball kills through its own collider.
/// </summary>
public sealed class CannonBehaviour : Component, ITriggerHandler2D
{
    /// <summary>The projectile template; carries a <see cref="CannonBullet"/>.</summary>
    public SceneObject? bulletPrefab;

    public VertexPath? bulletsPath;

    public float bulletSpeed = 5f;

    /// <summary>The muzzle: launch point, and its local up axis is the launch direction.</summary>
    public SceneObject? shootTransform;

    public bool OnlyFirstCanShoot = true;

    public CallbackList OnShoot = new();

    [Bound(0, 1000)] public int ammoCount = 1;

    // Balls come back to be fired again once their smoke has faded; balls out in the level whose smoke is fading,
    // oldest first (all fade for the same time).
    [NonSerialized] private TemplatePool? pool;
    [NonSerialized] private readonly Queue<CannonBullet> fading = new();

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (CannonTrigger.Fires(other, OnlyFirstCanShoot)) Shoot();
    }

    public void Shoot()
    {
        if (ammoCount <= 0) return;
        ammoCount--;
        if (bulletPrefab is null)
        {
            Log.Error($"{SceneObject.Name}: the cannon has no projectile to fire.");
        }
        else if (bulletsPath is not null)
        {
            var template = bulletPrefab.Transform;
            var bullet = Take(template.LocalPosition, template.LocalRotation);
            bullet.GetComponent<CannonBullet>()?.Initialize(bulletsPath);
        }
        else
        {
            var muzzle = shootTransform ? shootTransform!.Transform : Transform;
            var bullet = Take(muzzle.Position, 0f);
            var up = muzzle.Up;
            var direction = up.LengthSquared() > 0f ? Vector2.Normalize(up) : Vector2.UnitY;
            bullet.GetComponent<CannonBullet>()?.Initialize(direction * bulletSpeed);
        }
        OnShoot.Invoke();
    }

    private SceneObject Take(Vector2 position, float rotation)
    {
        if (pool is null || !ReferenceEquals(pool.Template, bulletPrefab)) pool = new TemplatePool(bulletPrefab!);
        var bullet = pool.Take(position, rotation);
        bullet.GetComponent<CannonBullet>()?.FiredBy(this, pool);
        return bullet;
    }

    /// <summary>A ball of this cannon hit something: it is gone now, and ready again once its smoke has faded.</summary>
    internal void Spent(CannonBullet ball)
    {
        fading.Enqueue(ball);
        Invoke(nameof(TakeBackOldestBall), ProjectileTrail.TRAIL_LIFETIME);
    }

    public void TakeBackOldestBall()
    {
        if (fading.TryDequeue(out var ball) && ball) ball.TakeBack();
    }
}
