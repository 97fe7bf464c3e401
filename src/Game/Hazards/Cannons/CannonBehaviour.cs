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
            var bullet = Instantiate(bulletPrefab);
            bullet.GetComponent<CannonBullet>()?.Initialize(bulletsPath);
        }
        else
        {
            var muzzle = shootTransform ? shootTransform!.Transform : Transform;
            var bullet = Instantiate(bulletPrefab, muzzle.Position, 0f);
            var up = muzzle.Up;
            var direction = up.LengthSquared() > 0f ? Vector2.Normalize(up) : Vector2.UnitY;
            bullet.GetComponent<CannonBullet>()?.Initialize(direction * bulletSpeed);
        }
        OnShoot.Invoke();
    }
}
