using Gravemarch.Core;
using Gravemarch.Engine;
using Gravemarch.Engine.Animation;
using Gravemarch.Engine.Paths;
using Gravemarch.Lockers;
using Gravemarch.Zombies;

namespace Gravemarch.Bosses;

/// <summary>
/// The bird boss: flies its route for ever from the route's start, shows its strikes and whether any claw holds
/// a zombie through its animation parameters. Health, if any, is the BossEnemy beside it.
/// </summary>
public sealed class BossBirdController : Component, IUpdatable
{
    public const string HIT = "Hit";
    public const string HITS_COUNT = "HitsCount";
    public const string HOLDING_ZOMBIE = "HoldingZombie";

    private sealed class RunState
    {
        public float HoldingZombieTime = 2f;
    }

    /// <summary>Seconds a claw holds a zombie before it dies; shared by every claw of every bird of the run.</summary>
    public static float holdingZombieTime
    {
        get => Runtime.Current.Service<RunState>().HoldingZombieTime;
        set => Runtime.Current.Service<RunState>().HoldingZombieTime = value;
    }

    /// <summary>World units per second along the route.</summary>
    public float bossSpeed = 10f;

    public BezierPathCreator? pathCreator;
    public Animator? animator;

    [NonSerialized] private SampledPath? path;
    [NonSerialized] private float bossDistanceAtPath;
    [NonSerialized] private float pathLength;
    [NonSerialized] private Locker holdingLocker = new();
    [NonSerialized] private BossBirdClaw[] birdClaws = [];

    public float DistanceAtPath => bossDistanceAtPath;

    public IReadOnlyList<BossBirdClaw> Claws => birdClaws;

    public bool IsHoldingZombie => !holdingLocker.IsUnlocked;

    protected override void Awake()
    {
        // The route is taken once: a route drawn under the bird must not travel with it.
        if (pathCreator is null) Log.Error($"{SceneObject.Path} (BossBirdController): no route (pathCreator); the bird stays where it is.");
        else
        {
            path = pathCreator.Path;
            pathLength = path.Length;
        }
        var entity = GetComponent<NPCEntity>();
        if (entity is null) Log.Warning($"{SceneObject.Path} (BossBirdController): no NPCEntity, so nothing can strike the bird.");
        else entity.OnCollision += OnHit;
        birdClaws = SceneObject.GetComponentsInChildren<BossBirdClaw>();
        foreach (var claw in birdClaws)
        {
            claw.OnZombieCaught += OnZombieCaught;
            claw.OnZombieReleased += OnZombieReleased;
        }
    }

    protected override void OnEnable() => GameplayActions.OnEnemyDied += OnEnemyDied;

    protected override void OnDisable() => GameplayActions.OnEnemyDied -= OnEnemyDied;

    public void Update()
    {
        if (path is null) return;
        bossDistanceAtPath += bossSpeed * Time.deltaTime;
        if (bossDistanceAtPath > pathLength) bossDistanceAtPath -= pathLength;
        Transform.Position = path.GetPointAtDistance(bossDistanceAtPath, PathEnd.Loop);
    }

    public void OnHit()
    {
        if (animator is null) return;
        animator.SetTrigger(HIT);
        animator.SetInteger(HITS_COUNT, animator.GetInteger(HITS_COUNT) + 1);
    }

    public void OnZombieCaught()
    {
        holdingLocker.Lock();
        animator?.SetBool(HOLDING_ZOMBIE, !holdingLocker.IsUnlocked);
    }

    public void OnZombieReleased()
    {
        holdingLocker.Unlock();
        animator?.SetBool(HOLDING_ZOMBIE, !holdingLocker.IsUnlocked);
    }

    // The defeated bird's object goes at the end of this frame; held zombies must not go with it.
    private void OnEnemyDied(EnemyController enemy)
    {
        if (enemy is null || enemy.SceneObject != SceneObject) return;
        foreach (var claw in birdClaws)
        {
            if (claw != null) claw.DropZombie();
        }
    }
}
