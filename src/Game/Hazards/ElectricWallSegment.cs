using System.Numerics;
using Gravemarch.Engine;
using Gravemarch.Engine.Rendering;
using Gravemarch.Paths;

namespace Gravemarch.Hazards;

/// <summary>
/// One pylon of an electric wall and its arc to the next pylon. The arc switches on its own timer; a pylon
/// looks live while its own arc or the arc that ends at it is live. A pylon riding a path walker
/// recomputes its arcs every frame once it has moved.
/// </summary>
public sealed class ElectricWallSegment : Component, IUpdatable
{
    private const float RadToDeg = 57.29578f;

    public bool startDisabled;

    public bool changeActiveState = true;

    public float startWait;

    public float activeTime = 1f;

    public float inactiveTime = 1f;

    public SpriteRenderer? segmentRenderer;

    public SpriteRenderer? electricity;

    public ParticleSystem? activeParticles;

    public float electricityGfxOffset;

    public Sprite? activeSprite;

    public Sprite? disabledSprite;

    [NonSerialized]
    internal int segmentIndex;

    [NonSerialized]
    private float timer;

    [NonSerialized]
    internal ElectricWall? wall;

    [NonSerialized]
    private bool isActive;

    [NonSerialized]
    private bool isLastOnOpenPath;

    [NonSerialized]
    private bool visualsActive;

    [NonSerialized]
    private bool requestUpdateTransform;

    [NonSerialized]
    internal ElectricWallSegment? previousSegment;

    [NonSerialized]
    private PathWalker? walker;

    [NonSerialized]
    private Action? onWalkerMoved;

    /// <summary>The arc from this pylon is live.</summary>
    public bool IsActive => isActive && !isLastOnOpenPath;

    public bool IsLastOnOpenPath => isLastOnOpenPath;

    public bool VisualsActive => visualsActive;

    public int SegmentIndex => segmentIndex;

    public float Timer => timer;

    public ElectricWallSegment? PreviousSegment => previousSegment;

    protected override void Awake()
    {
        wall ??= GetComponentInParent<ElectricWall>();
        walker = GetComponent<PathWalker>();
        if (walker is null) return;
        onWalkerMoved = WalkerMoved;
        walker.OnWalkerMoved += onWalkerMoved;
    }

    protected override void OnDestroy()
    {
        if (walker is not null && onWalkerMoved is not null) walker.OnWalkerMoved -= onWalkerMoved;
    }

    protected override void Start()
    {
        // Neighbouring arcs must not flicker in step.
        electricity?.material.SetFloat("_timeOffset", Rng.Range(0f, 1000f));
        SetElectricityActive(!startDisabled);
        timer = startWait + (isActive ? activeTime : inactiveTime);
    }

    public void Update()
    {
        if (requestUpdateTransform) wall?.UpdateSegmentAt(segmentIndex);
        SetVisualsActive(IsActive || previousSegment is not null && previousSegment.IsActive);
        if (!changeActiveState || isLastOnOpenPath) return;
        timer -= Time.deltaTime;
        if (timer > 0f) return;
        SetElectricityActive(!isActive);
        timer = isActive ? activeTime : inactiveTime;
    }

    public void SetElectricityActive(bool active)
    {
        isActive = active;
        electricity?.SceneObject.SetActive(isActive && !isLastOnOpenPath);
    }

    public void SetVisualsActive(bool active)
    {
        if (visualsActive == active) return;
        visualsActive = active;
        if (activeParticles is not null)
        {
            if (active) activeParticles.Play();
            else activeParticles.Stop();
        }
        if (segmentRenderer is not null) segmentRenderer.sprite = active ? activeSprite : disabledSprite;
    }

    /// <summary>The last pylon of an open wall has no arc of its own.</summary>
    public void SetAsLastOnOpenPath()
    {
        isLastOnOpenPath = true;
        electricity?.SceneObject.SetActive(false);
    }

    public void WalkerMoved() => requestUpdateTransform = true;

    public void UpdateElectricity(Vector2 start, Vector2 end)
    {
        if (electricity is null) return;
        var d = end - start;
        electricity.size = new Vector2(d.Length() + electricityGfxOffset, electricity.size.Y);
        electricity.Transform.Position = start + d / 2f;
        electricity.Transform.Rotation = MathF.Atan2(d.Y, d.X) * RadToDeg;
    }

    /// <summary>The arc's texture tiles along its length instead of stretching.</summary>
    public void UpdateShaderValues() => electricity?.material.SetFloat("_scale", electricity.size.X);
}
