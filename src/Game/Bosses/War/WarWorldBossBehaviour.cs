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

    // Shells and their blasts come back to be fired again: one pool per template (a level may change the shell).
    [NonSerialized] private readonly List<TemplatePool> pools = new();
    [NonSerialized] private readonly Queue<(TemplatePool Pool, SceneObject Blast)> blasts = new();

    public Vector3 Target => target;

    protected override void Start()
    {
        // Level data can only wire calls that take the point, so the shot itself follows the report from here.
        aimingController?.OnAimFinished.AddListener(OnAimFinished);
        AimAfter(shootingDelay);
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
            var pool = PoolOf(bulletPrefab);
            var copy = pool.Take(at, 0f);
            var shell = copy.GetComponent<WarWorldBossBulletBehaviour>();
            if (shell is null)
            {
                Log.Error($"{SceneObject.Name}: the shell '{bulletPrefab.Name}' has no WarWorldBossBulletBehaviour.");
                pool.Give(copy);
            }
            else
            {
                shell.FiredBy(this, pool);
                shell.SetTarget(target);
            }
        }
        // The cycle goes on even when a shot fails, so one bad shell never silences the boss.
        AimAfter(reloadTime);
    }

    /// <summary>A shell's blast, taken from its pool and given back after its lifetime.</summary>
    internal void Blast(SceneObject prefab, Vector2 at, float lifetime)
    {
        var pool = PoolOf(prefab);
        blasts.Enqueue((pool, pool.Take(at, 0f)));
        Invoke(nameof(EndOldestBlast), lifetime);
    }

    /// <summary>Blasts all last as long, so the oldest one is the one whose time is up.</summary>
    public void EndOldestBlast()
    {
        if (blasts.TryDequeue(out var b)) b.Pool.Give(b.Blast);
    }

    private TemplatePool PoolOf(SceneObject template)
    {
        foreach (var p in pools)
        {
            if (ReferenceEquals(p.Template, template)) return p;
        }
        var pool = new TemplatePool(template);
        pools.Add(pool);
        return pool;
    }

    // The wait before each aim is a kept routine (one a shot for the whole level); each pass reads its length at its start.
    [NonSerialized] private KeptRoutine? aimWaits;
    [NonSerialized] private float aimDelay;

    private void AimAfter(float seconds)
    {
        aimDelay = seconds;
        (aimWaits ??= new KeptRoutine(this, AimWaits)).Start();
    }

    private IEnumerator AimWaits()
    {
        while (true)
        {
            yield return Wait.Seconds(aimDelay);
            Aim();
            yield return Wait.Rest;
        }
    }
}
