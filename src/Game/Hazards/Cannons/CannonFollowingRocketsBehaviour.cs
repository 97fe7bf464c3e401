using System.Numerics;
using Gravemarch.Engine;
using Gravemarch.Engine.Content;
using Gravemarch.Engine.Physics;

namespace Gravemarch.Hazards;

/// <summary>A launcher that sends a homing rocket straight up when a zombie (by default the leader) walks in.</summary>
public sealed class CannonFollowingRocketsBehaviour : Component, ITriggerHandler2D
{
    /// <summary>What the rockets home in on.</summary>
    public SceneObject? target;

    /// <summary>The rocket template; carries a <see cref="CannonFollowingRocket"/>.</summary>
    public SceneObject? bulletPrefab;

    public float bulletSpeed = 5f;

    public SceneObject? shootTransform;

    /// <summary>Only for the look of the launcher.</summary>
    public SceneObject? cannonBarrel;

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
            Log.Error($"{SceneObject.Name}: the launcher has no rocket to fire.");
        }
        else
        {
            var at = (shootTransform ? shootTransform!.Transform : Transform).Position;
            var rocket = Instantiate(bulletPrefab, at, 0f).GetComponent<CannonFollowingRocket>();
            if (rocket is not null)
            {
                rocket.SetFollowingTarget(target);
                rocket.SetInitialVelocity(new Vector2(0f, bulletSpeed));
            }
        }
        OnShoot.Invoke();
    }
}
