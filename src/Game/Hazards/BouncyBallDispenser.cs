using Gravemarch.Engine.Content;
using System.Collections;
using Gravemarch.Engine;
using Gravemarch.Engine.Physics;

namespace Gravemarch.Hazards;

/// <summary>
/// Releases copies of a ball of the level one after another. The ball named as the template is hidden when the
/// dispenser starts and only serves to be copied; each copy sits under the dispenser where the template sat.
/// </summary>
public sealed class BouncyBallDispenser : Component
{
    public bool DispenseOnAwake = true;

    public float DispenseIdle;

    public float DispenseDelay = 1f;

    [Bound(0, 100)] public int NumberOfBalls = 1;

    public BouncyBallBehaviour? BouncyBallPrefab;

    // The balls of a run, made switched off when the dispenser starts, so a release makes nothing: each is the
    // copy of the hidden template, under the dispenser, that a copy made at its release would be.
    [NonSerialized] private readonly Queue<SceneObject> made = new();
    [NonSerialized] private BouncyBallBehaviour? madeFrom;

    protected override void Start()
    {
        if (BouncyBallPrefab == null) Log.Error($"{SceneObject.Path}: the dispenser has no ball to copy; it releases nothing.");
        else
        {
            BouncyBallPrefab.SceneObject.SetActive(false);
            madeFrom = BouncyBallPrefab;
            for (var i = 0; i < NumberOfBalls; i++)
            {
                var ball = Instantiate(madeFrom.SceneObject, Transform);
                Physics2D.Prepare(ball);
                made.Enqueue(ball);
            }
        }
        if (DispenseOnAwake) StartDispensingBalls();
    }

    /// <summary>Starts one run of balls; a run under way carries on beside it.</summary>
    public void StartDispensingBalls() => StartRoutine(Dispense());

    private IEnumerator Dispense()
    {
        yield return Wait.Seconds(DispenseIdle);
        for (var i = 0; i < NumberOfBalls; i++)
        {
            if (BouncyBallPrefab == null) yield break;
            var template = BouncyBallPrefab.Transform;
            var ball = Next(BouncyBallPrefab);
            ball.Transform.LocalPosition = template.LocalPosition;
            ball.Transform.LocalRotation = template.LocalRotation;
            ball.Transform.LocalScale = template.LocalScale;
            ball.SetActive(true);
            yield return Wait.Seconds(DispenseDelay);
        }
    }

    // A ball made at the start, in order; a copy made now once they are spent (a second run) or the template changed.
    private SceneObject Next(BouncyBallBehaviour template)
    {
        while (made.Count > 0 && ReferenceEquals(madeFrom, template))
        {
            var ball = made.Dequeue();
            if (ball != null && !ball.IsDestroyed && !ball.ActiveSelf) return ball;
        }
        return Instantiate(template.SceneObject, Transform);
    }
}
