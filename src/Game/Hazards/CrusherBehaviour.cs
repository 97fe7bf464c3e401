using System.Collections;
using System.Numerics;
using Gravemarch.Engine;
using Gravemarch.Engine.Physics;
using Gravemarch.Engine.Rendering;

namespace Gravemarch.Hazards;

/// <summary>
/// A piston with a spiked head that extends, stays down, retracts and stays up, for ever. The head is moved
/// through its body each frame so the physics engine reports what it hits; zombies die on its "CRUSH" trigger.
/// </summary>
public sealed class CrusherBehaviour : Component, IUpdatable
{
    public SpriteRenderer? PistonSR;

    public Rigidbody2D? HeadRB;

    public SpriteRenderer? bloodySpikesSpriteRenderer;

    public bool enableOnStart;

    public float startInterval;

    public float activeTime = 3f;

    public float inActiveTime = 3f;

    public float expandingTime = 1f;

    public float shrinkingTime = 1f;

    /// <summary>Length of the stroke, world units.</summary>
    public float size = 1f;

    public Vector2 baseSize = new(1f, 1.12f);

    public bool generateDust;

    public SceneObject? dustParticles;

    public List<SceneObject> dustHolders = new();

    [NonSerialized]
    private readonly List<SceneObject?> dust = new();

    [NonSerialized]
    private Vector2 baseHeadPos;

    [NonSerialized]
    private bool isActive;

    [NonSerialized]
    private bool isMoving;

    /// <summary>Raised each time the head reaches full extension.</summary>
    public event Action? CrusherActivated;

    public bool IsActive => isActive;

    public bool IsMoving => isMoving;

    protected override void Start()
    {
        if (PistonSR is not null) baseSize = PistonSR.size;
        if (HeadRB is not null) baseHeadPos = HeadRB.Transform.Position;
        if (enableOnStart)
        {
            isActive = true;
            SetSize(1f);
        }
        isMoving = true;
        StartRoutine(StartWait());
    }

    // One iterator for every stroke: a routine made per stroke was garbage at each one.
    [NonSerialized]
    private KeptRoutine? strokes;

    public void Update()
    {
        if (!isMoving) (strokes ??= new KeptRoutine(this, Strokes)).Start();
    }

    /// <summary>Shows the blood on the spikes, for the rest of the level.</summary>
    public void OnZombieKilledByCrusher()
    {
        Front.ScreenShake.CrusherHit();
        if (bloodySpikesSpriteRenderer is not null) bloodySpikesSpriteRenderer.Enabled = true;
    }

    private float MovingTime() => isActive ? shrinkingTime : expandingTime;

    private IEnumerator StartWait()
    {
        yield return Wait.Seconds(startInterval + (isActive ? activeTime : inActiveTime));
        isMoving = false;
    }

    // Each pass is one stroke and its pause.
    private IEnumerator Strokes()
    {
        while (true)
        {
            if (isMoving)
            {
                yield return Wait.Rest;
                continue;
            }
            isMoving = true;
            var t = 0f;
            while (t < MovingTime())
            {
                var stroke = MovingTime();
                t = Math.Clamp(t + Time.deltaTime, 0f, stroke);
                var p = Math.Clamp(t / stroke, 0f, 1f);
                SetSize(isActive ? 1f - p : p);
                yield return null;
            }
            isActive = !isActive;
            if (isActive)
            {
                if (generateDust && dustParticles is not null) ThrowDust(dustParticles);
                CrusherActivated?.Invoke();
                yield return Wait.Seconds(activeTime);
            }
            else
            {
                yield return Wait.Seconds(inActiveTime);
            }
            isMoving = false;
            yield return Wait.Rest;
        }
    }

    // Each holder's dust is made at the first landing and played again at the next ones, so a crusher's
    // rhythm makes no garbage. A dust that went (destroyed from outside) is made again.
    private void ThrowDust(SceneObject template)
    {
        for (var i = 0; i < dustHolders.Count; i++)
        {
            var holder = dustHolders[i];
            if (holder is null) continue;
            while (dust.Count <= i) dust.Add(null);
            var at = holder.Transform.Position;
            var kept = dust[i];
            var particles = kept is null || kept.IsDestroyed ? null : kept.GetComponent<ParticleSystem>();
            if (kept is null || kept.IsDestroyed || particles is null)
            {
                dust[i] = Instantiate(template, at, 0f);
                continue;
            }
            kept.Transform.Position = at;
            particles.Stop(true);
            particles.Play(true);
        }
    }

    /// <summary>0 is retracted, 1 fully extended.</summary>
    private void SetSize(float timeScale)
    {
        var d = size * timeScale;
        HeadRB?.MovePosition(baseHeadPos + Transform.Rotate(new Vector2(0f, -d), Transform.Rotation));
        if (PistonSR is null) return;
        var scaleY = Transform.LocalScale.Y;
        PistonSR.size = new Vector2(baseSize.X, baseSize.Y + (scaleY == 0f ? 0f : d / scaleY));
    }
}
