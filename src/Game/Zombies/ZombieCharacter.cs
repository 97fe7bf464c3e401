/*
 * Dresses a zombie, feeds its animator from the ZombieController's velocities, and turns hazards
 * into deaths. SetZombieVisuals swaps the look, and a routine one frame later finds the animator
 * and picks random clips. Trigger and collision handlers choose an OnZombieKilledBy method, which
 * spawns a figure from the look's ZombieVisuals and ends in OnZombieKilledActions, where isDead is
 * set, the object destroyed and the death announced. Those methods do nothing for a dead zombie or
 * one that is SafeAtHome; OnZombieKilledActions itself checks only isDead.
 */
using System.Collections;
using System.Numerics;
using Gravemarch.Core;
using Gravemarch.Engine;
using Gravemarch.Engine.Animation;
using Gravemarch.Engine.Physics;
using Gravemarch.Engine.Rendering;
using Gravemarch.Utilities;

namespace Gravemarch.Zombies;

/// <summary>
/// The character side of a zombie: its look and animation, the contact rules that decide how it dies, one
/// death operation per kind of hazard, and the swap to its death figure.
/// </summary>
public sealed class ZombieCharacter : Component, IFixedUpdatable, ITriggerHandler2D, ITriggerStayHandler2D, ICollisionHandler2D
{
    public const string MovingAnimationKey = "Speed";
    public const string RUNNING_TIME = "RunningTime";
    public const string RUNNING_OFFSET = "RunningOffset";
    public const string IDLE_OFFSET = "IdleOffset";
    public const string REACHED_FINISH_POINT = "ReachedFinishPoint";
    public const string IDLE_ON_CHECKPOINT = "IdleOnCheckpoint";
    public const string RUNNING_ON_FIRE = "RunningOnFire";
    public const string HAPPY_IDLE = "HappyIdle";
    public const string SCARED_STATE = "zombie_scared_01";
    public const string DEFAULT_IDLE_CLIP = "idle_0";
    public const string DEFAULT_FINISH_CLIP = "finish_0";
    public const string DEFAULT_HAPPY_IDLE_CLIP = "midpoint_victory_0";

    [SerializeField] private ZombieController? zombieController = null;
    [SerializeField] private AnimationClip[] runningAnimationClips = [];
    [SerializeField] private AnimationClip[] idleAnimationClips = [];
    [SerializeField] private AnimationClip[] finishAnimationClips = [];
    [SerializeField] private AnimationClip[] happyIdleAnimationClips = [];
    // Content refers to objects, so the two transforms are held by their objects.
    [SerializeField] private SceneObject? visualsRoot = null;
    /// <summary>
    /// The three current clip names are the keys used for the next replacement in the override
    /// controller. After a swap the key becomes the new clip's name, so name and slot must change
    /// together.
    /// </summary>
    [SerializeField] private string currentIdleClipName = DEFAULT_IDLE_CLIP;
    [SerializeField] private string currentFinishClipName = DEFAULT_FINISH_CLIP;
    [SerializeField] private string currentHappyIdleClipName = DEFAULT_HAPPY_IDLE_CLIP;
    [SerializeField] private SceneObject? visualTransform = null;
    [SerializeField] private int zombieId;
    [SerializeField] private bool isCountingRunningTime;

    /// <summary>
    /// Null from a change of look until DefineConnections finds the new one, so code that uses it
    /// must allow for null.
    /// </summary>
    [NonSerialized] public Animator? Animator;
    [NonSerialized] private Routine? waitToPlayHappyIdleAnimation;
    [NonSerialized] private AnimatorOverrideController? animatorOverrideController;
    [NonSerialized] private SceneObject? currentLook;
    /// <summary>
    /// Set only in OnZombieKilledActions and not reset; the contact and death methods test it
    /// first.
    /// </summary>
    [NonSerialized] private bool isDead;

    public ZombieController? ZombieController => zombieController;

    public int ZombieID => zombieId;

    public bool IsAlive => !isDead;

    public Transform? VisualTransform => visualTransform ? visualTransform!.Transform : null;

    public string CurrentIdleClipName => currentIdleClipName;

    public string CurrentFinishClipName => currentFinishClipName;

    public string CurrentHappyIdleClipName => currentHappyIdleClipName;

    public bool IsHappyIdleLoopRunning => waitToPlayHappyIdleAnimation is { IsRunning: true };

    protected override void Awake()
    {
        if (zombieController is null) zombieController = GetComponent<ZombieController>();
        // A look already placed in content counts as the current one, so a later SetZombieVisuals
        // destroys it.
        if (visualTransform) currentLook = visualTransform;
    }

    protected override void Start()
    {
        GameplayActions.OnZombieSpawned?.Invoke(this);
    }

    public void FixedUpdate()
    {
        // Nothing is animated or turned while the look is still being set up.
        if (Animator is null || zombieController is null) return;
        Animator.SetFloat(MovingAnimationKey, MathF.Abs(zombieController.Velocity.X));
        if (visualTransform)
        {
            var t = visualTransform!.Transform;
            // Facing follows the internal velocity, not the measured one used for the speed above;
            // exactly 0 faces right.
            var facing = zombieController.InternalVelocity.X < 0f ? -1f : 1f;
            var s = t.LocalScale;
            // Taking the absolute value first keeps the flip stable: 0.5 facing left becomes -0.5,
            // and on the next step -0.5 already matches, so nothing is written.
            if (s.X != MathF.Abs(s.X) * facing) t.LocalScale = new Vector2(MathF.Abs(s.X) * facing, s.Y);
        }
        if (isCountingRunningTime) Animator.SetFloat(RUNNING_TIME, Animator.GetFloat(RUNNING_TIME) + Time.fixedDeltaTime);
    }

    /// <summary>Gives the zombie its number; zombie 0 is drawn in front.</summary>
    public void SetZombieID(int i)
    {
        zombieId = i;
        var group = GetComponent<SortingGroup>();
        // Higher numbers lie further back: zombie 0 gets order 20, zombie 3 gets 17 and zombie 25
        // gets -5.
        if (group is not null) group.sortingOrder = 20 - i;
    }

    /// <summary>Replaces the look at once; its animation is set up one frame later.</summary>
    public void SetZombieVisuals(SceneObject? template)
    {
        if (currentLook)
        {
            Destroy(currentLook);
            StopHappyIdleLoop();
        }
        // Cleared before the template is checked, so a missing template leaves no reference to the
        // destroyed look. DefineConnections fills only empty fields and would otherwise keep the
        // old animator.
        currentLook = null;
        Animator = null;
        visualTransform = null;
        if (template is null)
        {
            Log.Warning($"{SceneObject.Path}: no look to wear; the zombie stays without one.");
            return;
        }
        // A new look brings its own untouched state machine: its slots hold their original clips again.
        currentIdleClipName = DEFAULT_IDLE_CLIP;
        currentFinishClipName = DEFAULT_FINISH_CLIP;
        currentHappyIdleClipName = DEFAULT_HAPPY_IDLE_CLIP;
        var parent = visualsRoot ? visualsRoot!.Transform : Transform;
        currentLook = Instantiate(template, parent);
        visualTransform = currentLook;
        StartRoutine(SetUpLookNextFrame());
    }

    /// <summary>
    /// The connections come first, because SetRandomZombieAnimations returns at once without an
    /// animator. The idle loop is stopped before it starts, since OnZombieStopMoving may have begun
    /// one during the waited frame.
    /// </summary>
    private IEnumerator SetUpLookNextFrame()
    {
        yield return null;
        DefineConnections();
        SetRandomZombieAnimations();
        StopHappyIdleLoop();
        waitToPlayHappyIdleAnimation = StartRoutine(WaitToPlayHappyIdleAnimation());
    }

    /// <summary>Fills each missing reference from the zombie's own hierarchy.</summary>
    public void DefineConnections()
    {
        // References already set are kept, so calling this repeatedly, as the happy idle loop
        // does, changes only what is missing.
        if (zombieController is null) zombieController = GetComponent<ZombieController>();
        if (Animator is null) Animator = FindAnimatorBelow(Transform);
        if (!visualTransform) visualTransform = Transform.FindDeepChild("Visuals")?.SceneObject;
        if (!currentLook && visualTransform) currentLook = visualTransform;
    }

    /// <summary>
    /// Looks only below the root, in child order, and takes the first animator found; one on the
    /// root itself is ignored.
    /// </summary>
    private static Animator? FindAnimatorBelow(Transform root)
    {
        foreach (var child in root.Children)
        {
            var a = child.SceneObject.GetComponentInChildren<Animator>();
            if (a is not null) return a;
        }
        return null;
    }

    public void SetRandomZombieAnimations()
    {
        if (Animator is null) return;
        if (Animator.runtimeAnimatorController is not { } machine)
        {
            Log.Error($"{SceneObject.Path}: the look's animator has no state machine.");
            return;
        }
        // The override controller has to wrap the look's state machine before any clip can be
        // replaced. While it is null, RandomizeHappyIdleAnimation does nothing.
        animatorOverrideController = new AnimatorOverrideController(machine);
        Animator.runtimeAnimatorController = animatorOverrideController;
        // The running list only decides whether a random offset is set; no clip is taken from it.
        if (runningAnimationClips.Length > 0) Animator.SetFloat(RUNNING_OFFSET, Rng.Range(0f, 1f));
        // A list entry left empty in content is skipped rather than played.
        if (idleAnimationClips.Length > 0 && idleAnimationClips[Rng.Range(0, idleAnimationClips.Length)] is { } clip)
        {
            // Replaces the clip under the current key, then moves the key on: after "idle_0" is
            // replaced, the slot goes by the new clip's name. The random offset starts zombies
            // with the same clip at different points.
            animatorOverrideController[currentIdleClipName] = clip;
            currentIdleClipName = clip.Name;
            Animator.SetFloat(IDLE_OFFSET, Rng.Range(0f, 1f));
        }
        if (finishAnimationClips.Length > 0 && finishAnimationClips[Rng.Range(0, finishAnimationClips.Length)] is { } finish)
        {
            animatorOverrideController[currentFinishClipName] = finish;
            currentFinishClipName = finish.Name;
        }
        RandomizeHappyIdleAnimation();
    }

    /// <summary>
    /// Also called before each pause of the idle loop, so the happy idle can differ from one time
    /// to the next. An empty list, or an empty entry drawn from it, keeps the present clip.
    /// </summary>
    public void RandomizeHappyIdleAnimation()
    {
        if (happyIdleAnimationClips.Length == 0 || animatorOverrideController is null) return;
        var clip = happyIdleAnimationClips[Rng.Range(0, happyIdleAnimationClips.Length)];
        if (clip is null) return;
        animatorOverrideController[currentHappyIdleClipName] = clip;
        currentHappyIdleClipName = clip.Name;
    }

    // The idle pause is random each time: one timer, set before each wait.
    private WaitTimer? happyIdleWait;

    /// <summary>
    /// Loops until StopHappyIdleLoop ends it. The clip is chosen before the pause of 1 to 5
    /// seconds, so it is in place when the trigger fires. The connections are checked after the
    /// pause, because the animator may have gone missing meanwhile.
    /// </summary>
    private IEnumerator WaitToPlayHappyIdleAnimation()
    {
        while (true)
        {
            var seconds = Rng.Range(1f, 5f);
            RandomizeHappyIdleAnimation();
            yield return (happyIdleWait ??= new WaitTimer()).For(seconds);
            DefineConnections();
            Animator?.SetTrigger(HAPPY_IDLE);
        }
    }

    /// <summary>
    /// May be called with no loop running. Clearing the field also makes IsHappyIdleLoopRunning
    /// false.
    /// </summary>
    private void StopHappyIdleLoop()
    {
        if (waitToPlayHappyIdleAnimation is not null) StopRoutine(waitToPlayHappyIdleAnimation);
        waitToPlayHappyIdleAnimation = null;
    }

    /// <summary>
    /// Each start sets the running time back to 0, and FixedUpdate then adds the fixed step to it.
    /// </summary>
    public void OnZombieStartMoving()
    {
        StopHappyIdleLoop();
        isCountingRunningTime = true;
        Animator?.SetFloat(RUNNING_TIME, 0f);
    }

    public void OnZombieStopMoving()
    {
        // Stopping first keeps a repeated call from leaving two loops that both fire the trigger.
        StopHappyIdleLoop();
        waitToPlayHappyIdleAnimation = StartRoutine(WaitToPlayHappyIdleAnimation());
    }

    public void OnFinishPointReached()
    {
        atFinish = true;
        Animator?.SetBool(REACHED_FINISH_POINT, true);
    }

    /// <summary>
    /// Set on reaching the finish and not cleared. It does not protect by itself: until the game is
    /// finished, a zombie standing there can still die.
    /// </summary>
    private bool atFinish;

    // Once the level is won the crowd at the finish is home: the stars are counted, and hazards that go on
    // (balls rolling in, a saw's last sweep) must not kill a celebrating zombie.
    public bool SafeAtHome => atFinish && SceneObject.FindObjectOfType<Level.GameController>() is { gameFinished: true };

    public void OnControllPointReached(ControllPoint point)
    {
    }

    public void PlayScaredAnimation() => Animator?.Play(SCARED_STATE, 0);

    public void SetCheckpointIdleZombieAnimation(bool enabled) => StartRoutine(SetCheckpointIdleLater(enabled));

    /// <summary>
    /// The flag is applied 0.1 seconds after the call, to whichever animator the zombie has by
    /// then.
    /// </summary>
    private IEnumerator SetCheckpointIdleLater(bool enabled)
    {
        yield return Wait.Seconds(0.1f);
        Animator?.SetBool(IDLE_ON_CHECKPOINT, enabled);
    }

    // Contact rules: what the zombie touches on the layer "Obstacle" decides how it dies.

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (isDead || !ZombieLayers.IsOnLayer(other.SceneObject, ZombieLayers.OBSTACLE)) return;
        switch (other.SceneObject.Tag)
        {
            case ZombieLayers.TAG_FLAMES:
                OnZombieKilledByFlames();
                break;
            case ZombieLayers.TAG_FREEZER:
                OnZombieKilledByFreezer();
                break;
            case ZombieLayers.TAG_BOUNCY_BALL:
                OnZombieKilledByBouncyBall();
                break;
            // Entering burning ground does not kill. The zombie runs on fire at another speed;
            // OnTriggerStay2D kills it if it stands still there, and OnTriggerExit2D restores the
            // default speed.
            case ZombieLayers.TAG_BURNING_GROUND:
                Animator?.SetBool(RUNNING_ON_FIRE, true);
                zombieController?.SetRunningOnFireSpeed();
                break;
            // Touching these two has no effect here; a plant's kill comes through a direct call to
            // OnZombieKilledByPlant.
            case ZombieLayers.TAG_PLANT:
            case ZombieLayers.TAG_CRUSH_LIMBS_CATCHER:
                break;
            case ZombieLayers.TAG_CRUSH:
                OnZombieKilledByCrusher();
                break;
            // Any other tag on the obstacle layer is deadly, so a harmless obstacle needs its own
            // case above.
            default:
                OnZombieKilledByDefault();
                break;
        }
    }

    public void OnTriggerStay2D(Collider2D other)
    {
        // Only a zombie that is not moving burns; a moving one may cross.
        if (isDead || zombieController is null || zombieController.IsMoving) return;
        if (IsBurningGround(other)) OnZombieKilledByFlames();
    }

    public void OnTriggerExit2D(Collider2D other)
    {
        if (isDead || !IsBurningGround(other)) return;
        Animator?.SetBool(RUNNING_ON_FIRE, false);
        zombieController?.SetDefaultSpeed();
    }

    /// <summary>
    /// Solid contact ignores the tag: whatever lies on the obstacle layer kills in the default way.
    /// </summary>
    public void OnCollisionEnter2D(Collision2D collision)
    {
        if (!isDead && ZombieLayers.IsOnLayer(collision.Collider.SceneObject, ZombieLayers.OBSTACLE)) OnZombieKilledByDefault();
    }

    private static bool IsBurningGround(Collider2D c)
        => ZombieLayers.IsOnLayer(c.SceneObject, ZombieLayers.OBSTACLE) && c.SceneObject.Tag == ZombieLayers.TAG_BURNING_GROUND;

    // Deaths. Each replaces the zombie by its figure at once, requests its destruction and raises the
    // death before returning; a zombie dies only once, whatever else touches it in the same step.

    public ZombieRagdoll? EnableZombieRagdoll()
    {
        // Creates the figure without testing isDead, so a caller must do that first, as
        // DieAsRagdoll does. The result is null when the look has no ragdoll or the figure lacks
        // the component, yet the zombie dies all the same.
        var template = CurrentVisuals?.ragdollPrefab;
        var position = visualTransform ? visualTransform!.Transform.Position : Transform.Position;
        ZombieRagdoll? ragdoll = null;
        if (template is null) Log.Error($"{SceneObject.Path}: the look has no ragdoll; the zombie dies without one.");
        else
        {
            var figure = Instantiate(template, position);
            figure.Transform.LocalScale = new Vector2(0.5f, 0.5f);
            ragdoll = figure.GetComponent<ZombieRagdoll>();
        }
        OnZombieKilledActions();
        return ragdoll;
    }

    /// <summary>Removes the zombie and announces its death; off-screen removal calls this alone.</summary>
    public void OnZombieKilledActions()
    {
        if (isDead) return;
        // Set before the event is raised, so a listener sees IsAlive as false and cannot cause a
        // second death.
        isDead = true;
        StopHappyIdleLoop();
        // This object is the zombie's root; a zombie carried by the bird hangs under it and must not take it along.
        Destroy(SceneObject);
        GameplayActions.OnZombieKilled?.Invoke(this);
    }

    public void OnZombieKilledByDefault() => DieAsRagdoll(300f, 50f, r => r.AddBloodEffect());

    public void OnZombieKilledByRocket() => DieAsRagdoll(500f, 50f, r => r.AddBloodEffect());

    /// <summary>
    /// Severing is passed as the "before" step, so the limbs are already cut when the blow-up is
    /// applied.
    /// </summary>
    public void OnZombieKilledByPlant() => DieAsRagdoll(300f, 50f, r => r.AddBloodEffect(), r => r.SevereZombieRagdoll(0.75f));

    public void OnZombieKilledByCrusher() => DieAsRagdoll(300f, 50f, r =>
    {
        r.AddCrushedBloodEffect();
        // Marks the ragdoll's head so that it can be caught and later released on its own.
        CrushedLimbMarker.MarkLimbsToCatch(r.GetRagdollLimbs());
    });

    public void OnZombieKilledByBouncyBall() => DieAsRagdoll(0f, 10f, r => r.AddCrushedBloodEffect());

    public void OnZombieKilledByFlames() => DieAsRagdoll(0f, 10f, Burn);

    public void OnZombieKilledByLaser() => DieAsRagdoll(0f, 10f, Burn);

    private static void Burn(ZombieRagdoll r)
    {
        r.ColorRagdollAsBurned();
        r.AddFlamesEffect();
    }

    /// <summary>
    /// Shared path of the ragdoll deaths: spawn the figure, run "before", blow it up with the
    /// zombie's velocity, run "after". Without a ragdoll the zombie is still removed, but neither
    /// step runs.
    /// </summary>
    private void DieAsRagdoll(float blowUpForce, float blowUpRunningMultiplier, Action<ZombieRagdoll> after, Action<ZombieRagdoll>? before = null)
    {
        if (isDead || SafeAtHome) return;
        // Read before EnableZombieRagdoll, which requests the zombie's destruction.
        var v = zombieController?.Velocity ?? Vector2.Zero;
        var ragdoll = EnableZombieRagdoll();
        if (ragdoll is null) return;
        before?.Invoke(ragdoll);
        ragdoll.BlowUpZombieRagdoll(v, blowUpForce, blowUpRunningMultiplier);
        after(ragdoll);
    }

    public void OnZombieKilledByFreezer()
    {
        if (isDead || SafeAtHome) return;
        var look = currentLook;
        var frozen = SpawnFigure(CurrentVisuals?.frozenRagdollPrefab, "frozen statue")?.GetComponent<FrozenZombie>();
        if (frozen is not null && look)
        {
            // The ice receives a copy of the look, because the original is destroyed along with
            // the zombie.
            frozen.AddVisuals(Instantiate(look!, frozen.Transform.Position));
            frozen.SetVelocity(zombieController?.Velocity ?? Vector2.Zero);
        }
        // Runs even when no statue could be made, so a look without one still dies.
        OnZombieKilledActions();
    }

    public void OnZombieKilledByToxicWaste()
    {
        if (isDead || SafeAtHome) return;
        var toxic = SpawnFigure(CurrentVisuals?.toxicRagdollPrefab, "toxic figure")?.GetComponent<ToxicZombie>();
        // The figure takes over the zombie's velocity and runs its own sequence from here.
        toxic?.Initialize(zombieController?.Velocity ?? Vector2.Zero);
        OnZombieKilledActions();
    }

    public void OnZombieKilledByElectricWall()
    {
        if (isDead || SafeAtHome) return;
        // Kept in a local because the figure's template and the ragdoll it later burns into come
        // from the same ZombieVisuals. A figure exists only if that was found, which justifies the
        // "!" below.
        var visuals = CurrentVisuals;
        var figure = SpawnFigure(visuals?.electrocutedRagdollPrefab, "electrocuted figure")?.GetComponent<ElectrocutedZombie>();
        if (figure is not null)
        {
            figure.SetSkinSprites(currentLook ? currentLook!.GetComponentsInChildren<SpriteRenderer>(includeInactive: true) : []);
            figure.PassZombieRagdollPrefab(visuals!.ragdollPrefab);
            figure.CountDownToCreateBurningRagdoll();
            // The figure scales this by its own factor of 0.65, so a zombie running at 4 goes on
            // at 2.6.
            figure.SetRigidbodyVelocity(zombieController?.Velocity ?? Vector2.Zero);
        }
        OnZombieKilledActions();
    }

    /// <summary>
    /// A missing template is logged and gives null, which callers pass over before they remove the
    /// zombie. The figure appears at the zombie's root, whereas the ragdoll uses the look's
    /// position.
    /// </summary>
    private SceneObject? SpawnFigure(SceneObject? template, string what)
    {
        if (template is null)
        {
            Log.Error($"{SceneObject.Path}: the look has no {what}; the zombie dies without one.");
            return null;
        }
        return Instantiate(template, Transform.Position);
    }

    /// <summary>
    /// Null without a look, or when the look has no ZombieVisuals; each death then goes ahead
    /// without a figure.
    /// </summary>
    private ZombieVisuals? CurrentVisuals => currentLook ? currentLook!.GetComponent<ZombieVisuals>() : null;
}
