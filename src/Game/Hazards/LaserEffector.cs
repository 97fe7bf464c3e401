using Gravemarch.Engine;
using Gravemarch.Engine.Content;

namespace Gravemarch.Hazards;

/// <summary>What an object does when a laser touches it: its two lists decide (a zombie's binds the laser death).</summary>
public sealed class LaserEffector : Component
{
    public CallbackList OnLaserEnterAction = new();

    public CallbackList OnLaserExplosionAction = new();

    public void OnLaserEnter(bool explosion)
    {
        if (explosion)
        {
            Front.ScreenShake.Explosion();
            OnLaserExplosionAction.Invoke();
        }
        else OnLaserEnterAction.Invoke();
    }

    /// <summary>For objects that burn away: bind it in this effector's own lists.</summary>
    public void DestroySelf() => Destroy(SceneObject);
}
