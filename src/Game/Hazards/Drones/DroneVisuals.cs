/*
 * Changes a drone's sprites, colours and arm pose on request, skipping renderers that are not set.
 * Lasting effects run in two ways: tweens on the eye light and the cone call EyeAnimation and
 * SetScannerHuntingAlpha back by name, while the arms are moved by routines. ShowDroneClaws and
 * HideDroneClaws stop all of this component's routines before starting their own, so only one arm
 * sequence runs at a time. MoveArms and TurnArms read the left arm's pose to measure progress and
 * write the same values to both sides.
 */
using System.Collections;
using System.Numerics;
using Gravemarch.Engine;
using Gravemarch.Engine.Rendering;
using Gravemarch.Engine.Tweening;

namespace Gravemarch.Hazards;

/// <summary>
/// A drone's looks: light and eye for calm and alarmed, the sweeping eye light, the cone's colour and the
/// jointed arms with their claws. No logic of its own; <see cref="DroneBehaviour"/> calls it.
/// </summary>
public sealed class DroneVisuals : Component
{
    /// <summary>
    /// Compared with squared distances, so it means 0.00001 of a unit, or of a degree in TurnArms.
    /// </summary>
    private const float ON_TARGET_SQR = 1e-10f;
    private const float EYE_SWEEP_TIME = 0.65f;
    private const float ALARM_ALPHA = 0.4f;

    public Color inactiveEyeColor = Color.black;

    public Color activeEyeColor = Color.black;

    public Sprite? inactiveDroneLight;

    public Sprite? activeDroneLight;

    public Vector3 eyeMinimalPosition;

    public Vector3 eyeMaximalPosition;

    public Color droneActiveScannerColor = Color.black;

    /// <summary>
    /// Only its red, green and blue last: SetScannerHuntingAlpha overwrites the alpha.
    /// </summary>
    public Color droneFoundTargetScannerColor = Color.black;

    /// <summary>
    /// Arm slide speeds are in local units per second, and the turning speed is in degrees per
    /// second.
    /// </summary>
    public float movingArmsAnimationHideSpeed = 2f;

    public float movingArmsAnimationShowSpeed = 2f;

    public float rotatingArmsAnimationSpeed = 100f;

    public Sprite? activeClawSprite;

    public Sprite? inactiveClawSprite;

    public SpriteRenderer? lightRenderer;

    public SpriteRenderer? eyeRenderer;

    public SpriteRenderer? eyeLightRenderer;

    public MeshRenderer? scannerMeshRenderer;

    public SceneObject? leftArm;

    public SceneObject? rightArm;

    public SceneObject? leftLowerArm;

    public SceneObject? rightLowerArm;

    public SpriteRenderer[] clawsRenderer = [];

    public void SetInactiveDroneLight()
    {
        if (lightRenderer is not null) lightRenderer.sprite = inactiveDroneLight;
    }

    public void SetActiveDroneLight()
    {
        if (lightRenderer is not null) lightRenderer.sprite = activeDroneLight;
    }

    public void SetInactiveEyeColor()
    {
        if (eyeRenderer is not null) eyeRenderer.color = inactiveEyeColor;
    }

    public void SetActiveEyeColor()
    {
        if (eyeRenderer is not null) eyeRenderer.color = activeEyeColor;
    }

    public void PlaySearchingEyeAnimation()
    {
        if (eyeLightRenderer is null) return;
        var eye = eyeLightRenderer.SceneObject;
        eye.SetActive(true);
        // The sweep goes back and forth until StopSearchingEyeAnimation stops it. The callback is
        // found by name on this object, so EyeAnimation must keep its single float parameter.
        Tween.ValueTo(eye, Tween.Hash("from", 0f, "to", 1f, "time", EYE_SWEEP_TIME, "looptype", "pingPong",
            "onupdate", nameof(EyeAnimation), "onupdatetarget", SceneObject));
    }

    public void StopSearchingEyeAnimation()
    {
        if (eyeLightRenderer is not null) Tween.Stop(eyeLightRenderer.SceneObject);
        // Stopping the tween leaves the light wherever the sweep had got to, so it is put back at
        // eyeMinimalPosition.
        EyeAnimation(0f);
    }

    public void EyeAnimation(float value)
    {
        if (eyeLightRenderer is null) return;
        var p = Vector3.Lerp(eyeMinimalPosition, eyeMaximalPosition, value);
        eyeLightRenderer.Transform.LocalPosition = new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// Also makes the cone visible again after a hunt, whose flash has faded the material's alpha
    /// to 0.
    /// </summary>
    public void SetActiveScanner() => scannerMeshRenderer?.material.SetColor("_Color", droneActiveScannerColor);

    public void PlayScannerFoundTargetAnimation()
    {
        // Comes before the tween is built, because "from" reads the alpha stored here: the cone
        // jumps to 0.4, holds for 0.1 s, then fades to 0 over 0.3 s.
        SetScannerHuntingAlpha(ALARM_ALPHA);
        if (scannerMeshRenderer is null) return;
        var cone = scannerMeshRenderer.SceneObject;
        // A flash still fading from an earlier sighting must not fight this one.
        Tween.Stop(cone);
        Tween.ValueTo(cone, Tween.Hash("from", droneFoundTargetScannerColor.a, "to", 0f, "delay", 0.1f, "time", 0.3f,
            "onupdate", nameof(SetScannerHuntingAlpha), "onupdatetarget", SceneObject));
    }

    public void SetScannerHuntingAlpha(float value)
    {
        droneFoundTargetScannerColor = droneFoundTargetScannerColor with { a = value };
        scannerMeshRenderer?.material.SetColor("_Color", droneFoundTargetScannerColor);
    }

    public void ShowDroneClaws()
    {
        // Showing and hiding drive the same joints to different targets, so a sequence still
        // running would pull against the new one. This also ends the MoveArms and TurnArms
        // routines that ShowClaws started separately.
        StopAllRoutines();
        StartRoutine(ShowClaws());
    }

    public void HideDroneClaws()
    {
        StopAllRoutines();
        StartRoutine(HideClaws());
    }

    private IEnumerator ShowClaws()
    {
        // Started on its own rather than waited for, so the arms are still free to slide while the
        // claws change and the turn begins 0.1 s later.
        StartRoutine(MoveArms(Vector2.Zero, new Vector2(0f, -0.46f), movingArmsAnimationShowSpeed));
        yield return Wait.Seconds(0.1f);
        SetClaws(activeClawSprite);
        StartRoutine(TurnArms(20f, 50f, rotatingArmsAnimationSpeed));
    }

    private IEnumerator HideClaws()
    {
        // Hiding goes strictly in order: the arms fold straight, the claws change, then the arms
        // slide in. From the full 20 and 50 degrees at the default 100 degrees per second, the
        // fold takes about 0.5 s, set by the lower arm.
        yield return TurnArms(0f, 0f, rotatingArmsAnimationSpeed);
        SetClaws(inactiveClawSprite);
        yield return MoveArms(new Vector2(0f, 0.5f), new Vector2(0f, -0.2f), movingArmsAnimationHideSpeed);
    }

    private void SetClaws(Sprite? sprite)
    {
        foreach (var claw in clawsRenderer)
        {
            if (claw != null) claw.sprite = sprite;
        }
    }

    private IEnumerator MoveArms(Vector2 upperTarget, Vector2 lowerTarget, float speed)
    {
        // Both left parts are needed to measure progress; without either, the right arm does not
        // move either. SetPositions and SetAngles rely on this check.
        if (leftArm is null || leftLowerArm is null) yield break;
        var upper = leftArm.Transform;
        var lower = leftLowerArm.Transform;
        while (true)
        {
            // Both joints must have arrived. They share one step size, so the one with less way to
            // go gets there first and waits at its target.
            if (Vector2.DistanceSquared(upper.LocalPosition, upperTarget) < ON_TARGET_SQR
                && Vector2.DistanceSquared(lower.LocalPosition, lowerTarget) < ON_TARGET_SQR)
            {
                SetPositions(upperTarget, lowerTarget);
                yield break;
            }
            var step = speed * Time.deltaTime;
            SetPositions(MoveTowards(upper.LocalPosition, upperTarget, step), MoveTowards(lower.LocalPosition, lowerTarget, step));
            yield return null;
        }
    }

    private IEnumerator TurnArms(float upperTarget, float lowerTarget, float speed)
    {
        if (leftArm is null || leftLowerArm is null) yield break;
        var upper = leftArm.Transform;
        var lower = leftLowerArm.Transform;
        while (true)
        {
            // Local Euler angles are (0, 0, z) here; only z turns.
            var du = upper.LocalRotation - upperTarget;
            var dl = lower.LocalRotation - lowerTarget;
            if (du * du < ON_TARGET_SQR && dl * dl < ON_TARGET_SQR)
            {
                SetAngles(upperTarget, lowerTarget);
                yield break;
            }
            var step = speed * Time.deltaTime;
            SetAngles(MoveTowards(upper.LocalRotation, upperTarget, step), MoveTowards(lower.LocalRotation, lowerTarget, step));
            yield return null;
        }
    }

    private void SetPositions(Vector2 upper, Vector2 lower)
    {
        leftArm!.Transform.LocalPosition = upper;
        leftLowerArm!.Transform.LocalPosition = lower;
        // The right side takes the left side's local values unchanged, so any mirroring has to
        // come from its parent transforms.
        if (rightArm is not null) rightArm.Transform.LocalPosition = upper;
        if (rightLowerArm is not null) rightLowerArm.Transform.LocalPosition = lower;
    }

    private void SetAngles(float upper, float lower)
    {
        leftArm!.Transform.LocalRotation = upper;
        leftLowerArm!.Transform.LocalRotation = lower;
        if (rightArm is not null) rightArm.Transform.LocalRotation = upper;
        if (rightLowerArm is not null) rightLowerArm.Transform.LocalRotation = lower;
    }

    private static Vector2 MoveTowards(Vector2 from, Vector2 to, float maxStep)
    {
        var d = to - from;
        var length = d.Length();
        return length <= maxStep || length == 0f ? to : from + d / length * maxStep;
    }

    /// <summary>
    /// Angles are treated as plain numbers with no wrap at 360: from 50 to 0 with a step of 2 gives
    /// 48, and from 1 it lands on 0 exactly.
    /// </summary>
    private static float MoveTowards(float from, float to, float maxStep)
        => MathF.Abs(to - from) <= maxStep ? to : from + MathF.Sign(to - from) * maxStep;
}
