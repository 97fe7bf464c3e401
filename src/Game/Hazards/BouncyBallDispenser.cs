using Gravemarch.Engine.Content;
using System.Collections;
using Gravemarch.Engine;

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

    protected override void Start()
    {
        if (BouncyBallPrefab == null) Log.Error($"{SceneObject.Path}: the dispenser has no ball to copy; it releases nothing.");
        else BouncyBallPrefab.SceneObject.SetActive(false);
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
            var ball = Instantiate(template.SceneObject, Transform);
            ball.Transform.LocalPosition = template.LocalPosition;
            ball.Transform.LocalRotation = template.LocalRotation;
            ball.Transform.LocalScale = template.LocalScale;
            ball.SetActive(true);
            yield return Wait.Seconds(DispenseDelay);
        }
    }
}
