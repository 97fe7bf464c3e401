using System.Collections;
using System.Numerics;
using Gravemarch.Engine;
using Gravemarch.Hazards;

namespace Gravemarch.Bosses;

/// <summary>
/// World 3's boss shells the level: the reticle picks a point, the level wires its arrival to <see cref="SetTarget"/>
/// and then <see cref="Shoot"/>, and after the reload the next point is aimed at. Its health lives in a BossEnemy.
/// </summary>
public sealed class WarWorldBossBehaviour : Component
{
    public float reloadTime = 3f;

    public float shootingDelay = 3f;

    /// <summary>The shell; carries a WarWorldBossBulletBehaviour.</summary>
    public SceneObject? bulletPrefab;

    public SceneObject? bulletSpawnPosition;

    public AimingController? aimingController;

    [SerializeField] private Vector3 target;

    public Vector3 Target => target;

    protected override void Start()
    {
        // Level data can only wire calls that take the point, so the shot itself follows the report from here.
        aimingController?.OnAimFinished.AddListener(OnAimFinished);
        StartRoutine(AimAfter(shootingDelay));
    }

    protected override void OnDestroy()
    {
        if (aimingController) aimingController!.OnAimFinished.RemoveListener(OnAimFinished);
        base.OnDestroy();
    }

    private void OnAimFinished(Vector3 position)
    {
        SetTarget(position);
        Shoot();
    }

    public void Aim()
    {
        if (!aimingController)
        {
            Log.Error($"{SceneObject.Name}: the war boss has no aiming controller.");
            return;
        }
        aimingController!.AimNext();
    }

    public void SetTarget(Vector3 position) => target = position;

    /// <summary>For the level's reactions to lost health: a hurt machine reloads faster. Takes effect from the next shot.</summary>
    public void SetReloadTime(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds < 0f)
        {
            Log.Error($"{SceneObject.Name}: a reload time of {seconds} s is not possible; it stays {reloadTime} s.");
            return;
        }
        reloadTime = seconds;
    }

    public void Shoot()
    {
        if (bulletPrefab is null)
        {
            Log.Error($"{SceneObject.Name}: the war boss has no shell to fire.");
        }
        else
        {
            var at = (bulletSpawnPosition ? bulletSpawnPosition!.Transform : Transform).Position;
            var shell = Instantiate(bulletPrefab, at, 0f).GetComponent<WarWorldBossBulletBehaviour>();
            if (shell is null) Log.Error($"{SceneObject.Name}: the shell '{bulletPrefab.Name}' has no WarWorldBossBulletBehaviour.");
            else shell.SetTarget(target);
        }
        // The cycle goes on even when a shot fails, so one bad shell never silences the boss.
        StartRoutine(AimAfter(reloadTime));
    }

    private IEnumerator AimAfter(float seconds)
    {
        yield return Wait.Seconds(seconds);
        Aim();
    }
}
