using System.Collections;
using System.Numerics;
using Gravemarch.Engine;
using Gravemarch.Engine.Content;
using Gravemarch.Engine.Rendering;

namespace Gravemarch.Hazards;

/// <summary>
/// A reticle that glides from here to the next of a fixed set of target points, reports the point on arrival and
/// fades out. The war boss aims with it and fires when it reports.
/// </summary>
public sealed class AimingController : Component
{
    public const float FADE_SPEED = 3f;

    private const float ARRIVED_SQR_DISTANCE = 1e-10f;

    public CallbackList<Vector3> OnAimFinished = new();

    /// <summary>The reticle object.</summary>
    public SceneObject? aim;

    public SpriteRenderer? aimRenderer;

    [NonSerialized]
    private SceneObject[] aimTargets = [];

    /// <summary>Holder of the target points, aimed at in the order of its children.</summary>
    public SceneObject? targetsParent;

    public float aimingSpeed = 5f;

    public int targetIndex;

    [NonSerialized]
    private Routine? aimRoutine;

    [NonSerialized]
    private Routine? fadeRoutine;

    public IReadOnlyList<SceneObject> AimTargets => aimTargets;

    public bool IsAiming => aimRoutine is { IsRunning: true };

    protected override void Awake()
    {
        if (targetsParent)
        {
            aimTargets = targetsParent!.Transform.Children.Select(t => t.SceneObject).ToArray();
        }
        else
        {
            Log.Error($"{SceneObject.Name}: the aiming controller has no target points.");
        }
        aim?.SetActive(false);
    }

    public void AimNext()
    {
        targetIndex++;
        if (aimTargets.Length == 0)
        {
            Log.Error($"{SceneObject.Name}: nothing to aim at.");
            return;
        }
        var target = aimTargets[((targetIndex % aimTargets.Length) + aimTargets.Length) % aimTargets.Length];
        if (aimRoutine is not null) StopRoutine(aimRoutine);
        if (fadeRoutine is not null) StopRoutine(fadeRoutine);
        nextTarget = target;
        aimRoutine = (aims ??= new KeptRoutine(this, Aims)).Start();
    }

    // The glide and the fade are kept routines: a boss aims every few seconds for the whole level.
    [NonSerialized] private KeptRoutine? aims;
    [NonSerialized] private KeptRoutine? fades;
    [NonSerialized] private SceneObject? nextTarget;

    // Each pass glides to the point set before its start.
    private IEnumerator Aims()
    {
        while (true)
        {
            var target = nextTarget!;
            nextTarget = null;
            if (!aim)
            {
                Log.Error($"{SceneObject.Name}: the aiming controller has no reticle.");
                yield return Wait.Rest;
                continue;
            }
            var reticle = aim!.Transform;
            aim.SetActive(true);
            SetAlpha(1f);
            reticle.Position = Transform.Position;
            while (target && Vector2.DistanceSquared(reticle.Position, target.Transform.Position) >= ARRIVED_SQR_DISTANCE)
            {
                reticle.Position = MoveTowards(reticle.Position, target.Transform.Position, aimingSpeed * Time.deltaTime);
                yield return null;
            }
            if (!target)
            {
                // The point was removed mid-glide: there is nothing to report.
                aim.SetActive(false);
                yield return Wait.Rest;
                continue;
            }
            var at = target.Transform.Position;
            OnAimFinished.Invoke(new Vector3(at.X, at.Y, 0f));
            fadeRoutine = (fades ??= new KeptRoutine(this, Fades)).Start();
            yield return Wait.Rest;
        }
    }

    private IEnumerator Fades()
    {
        while (true)
        {
            while (Alpha > 0f)
            {
                SetAlpha(MathF.Max(0f, Alpha - FADE_SPEED * Time.deltaTime));
                yield return null;
            }
            aim?.SetActive(false);
            yield return Wait.Rest;
        }
    }

    private float Alpha => aimRenderer ? aimRenderer!.color.a : 0f;

    private void SetAlpha(float alpha)
    {
        if (!aimRenderer) return;
        aimRenderer!.color = aimRenderer.color with { a = alpha };
    }

    private static Vector2 MoveTowards(Vector2 from, Vector2 to, float maxStep)
    {
        var offset = to - from;
        var length = offset.Length();
        return length <= maxStep || length == 0f ? to : from + offset / length * maxStep;
    }
}
