/*
 * Checks how the drone template looks in each mood by calling DroneVisuals directly, and once
 * through DroneBehaviour, then reading transforms, sprites and material colours. The constructor
 * spawns one drone and steps once before each test. The claw and flash tests add up their RunFor
 * calls along one timeline, so changing one wait shifts the meaning of the checks after it.
 */
using System.Numerics;
using Gravemarch.Engine;
using Gravemarch.Engine.Rendering;
using Gravemarch.Hazards;

namespace Gravemarch.Game.Tests.Hazards;

/// <summary>The drone template's moods: claws unfolding and folding, the cone's alarm flash and the eye sweep.</summary>
public sealed class DroneVisualsTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly DroneVisuals visuals;

    public DroneVisualsTests()
    {
        // There is no floor and no zombie in this world, so the drone keeps its searching look
        // until a test changes it.
        var drone = EngineObject.Instantiate(host.Runtime.Resources.LoadTemplate("Prefabs/Hazards/Drone")!, new Vector2(0f, 50f));
        visuals = drone.GetComponent<DroneVisuals>()!;
        host.Step();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The tests time the left arm; the right one is compared with it at the end of the unfolding.
    /// </summary>
    private Transform Upper => visuals.leftArm!.Transform;

    private Transform Lower => visuals.leftLowerArm!.Transform;

    private float ConeAlpha => visuals.scannerMeshRenderer!.material.GetColor("_Color").a;

    [Fact]
    public void Claws_unfold_in_their_timings_and_both_arms_move_alike()
    {
        Assert.Equal(new Vector2(0f, 0.5f), Upper.LocalPosition);
        visuals.ShowDroneClaws();
        host.RunFor(0.05f);
        // 0.05 s in, the claw sprite has not changed yet; by 0.15 s it has, so the swap falls
        // between these two checks.
        Assert.Same(visuals.inactiveClawSprite, visuals.clawsRenderer[0].sprite);
        host.RunFor(0.1f);
        Assert.All(visuals.clawsRenderer, c => Assert.Same(visuals.activeClawSprite, c.sprite));
        // Slide-out: 0.5 units at 2 per second.
        host.RunFor(0.15f);
        Assert.Equal(Vector2.Zero, Upper.LocalPosition);
        Assert.Equal(new Vector2(0f, -0.46f), Lower.LocalPosition);
        // At 0.3 s the turn has run for about 0.2 s, roughly 20 of its 50 degrees, while the
        // slide, done after 0.25 s, is already complete.
        Assert.True(Lower.LocalRotation < 50f);
        // Turn-out: 50 degrees at 100 per second, begun 0.1 s in.
        host.RunFor(0.35f);
        // Now 0.65 s in, past the turn's end at 0.1 + 0.5 = 0.6 s. The upper arm stops at 20 while
        // the lower goes on to 50.
        Assert.Equal(20f, Upper.LocalRotation);
        Assert.Equal(50f, Lower.LocalRotation);
        Assert.Equal(Upper.LocalRotation, visuals.rightArm!.Transform.LocalRotation);
        Assert.Equal(Lower.LocalPosition, visuals.rightLowerArm!.Transform.LocalPosition);
    }

    [Fact]
    public void Folding_during_the_turn_out_turns_back_from_where_the_arms_are_then_slides_in()
    {
        visuals.ShowDroneClaws();
        host.RunFor(0.3f);
        var turned = Lower.LocalRotation;
        // Wide bounds around the expected 20 degrees: what matters is that the turn is under way
        // and not finished.
        Assert.InRange(turned, 5f, 45f);
        visuals.HideDroneClaws();
        host.Step();
        // Had the fold started from the full 50 degrees, the angle would have jumped above the one
        // just read.
        Assert.True(Lower.LocalRotation < turned);
        Assert.Same(visuals.activeClawSprite, visuals.clawsRenderer[0].sprite);
        // The claw sprite changes back only once the arms have turned to zero, which is why the
        // angles are checked at this same moment. The slide in follows and gets its own wait.
        Assert.True(host.RunUntil(() => visuals.clawsRenderer[0].sprite == visuals.inactiveClawSprite, 1f));
        Assert.Equal(0f, Upper.LocalRotation);
        Assert.Equal(0f, Lower.LocalRotation);
        host.RunFor(0.5f);
        Assert.Equal(new Vector2(0f, 0.5f), Upper.LocalPosition);
        Assert.Equal(new Vector2(0f, -0.2f), Lower.LocalPosition);
    }

    [Fact]
    public void Every_alarm_flash_starts_at_point_four_and_fades_to_nothing_until_the_search_colour_returns()
    {
        Assert.Equal(visuals.droneActiveScannerColor, visuals.scannerMeshRenderer!.material.GetColor("_Color"));
        visuals.PlayScannerFoundTargetAnimation();
        Assert.Equal(0.4f, ConeAlpha, 4);
        // The flash holds its full strength for a short while before fading, so alpha has not
        // moved yet at 0.08 s.
        host.RunFor(0.08f);
        Assert.Equal(0.4f, ConeAlpha, 4);
        host.RunFor(0.2f);
        Assert.InRange(ConeAlpha, 0f, 0.39f);
        // Played again in mid-fade, the flash jumps back to 0.4 within the call instead of going
        // on from the faded value.
        visuals.PlayScannerFoundTargetAnimation();
        Assert.Equal(0.4f, ConeAlpha, 4);
        host.RunFor(0.6f);
        Assert.Equal(0f, ConeAlpha);
        visuals.SetActiveScanner();
        Assert.Equal(visuals.droneActiveScannerColor, visuals.scannerMeshRenderer.material.GetColor("_Color"));
    }

    [Fact]
    public void The_eye_sweeps_between_its_ends_and_parks_visible_at_the_near_end()
    {
        var eye = visuals.eyeLightRenderer!.Transform;
        var min = new Vector2(visuals.eyeMinimalPosition.X, visuals.eyeMinimalPosition.Y);
        var max = new Vector2(visuals.eyeMaximalPosition.X, visuals.eyeMaximalPosition.Y);
        var seen = new List<float>();
        for (var i = 0; i < 90; i++)
        {
            host.Step();
            seen.Add(eye.LocalPosition.X);
        }
        Assert.InRange(seen.Max(), max.X - 0.01f, max.X);
        // The first 45 samples are skipped because the eye starts near this end; a low value in
        // the second half shows that it came back.
        Assert.InRange(seen.Skip(45).Min(), min.X, min.X + 0.01f);

        visuals.StopSearchingEyeAnimation();
        host.RunFor(0.5f);
        Assert.Equal(min, eye.LocalPosition);
        Assert.True(eye.SceneObject.ActiveSelf);

        visuals.PlaySearchingEyeAnimation();
        host.Step();
        // One step after restarting, the eye must still be in the near half, so the sweep begins
        // from where it was parked.
        Assert.InRange(eye.LocalPosition.X, min.X, min.X + 0.5f * (max.X - min.X));
    }

    [Fact]
    public void Light_and_eye_show_the_mood()
    {
        var drone = visuals.GetComponent<DroneBehaviour>()!;
        Assert.Same(visuals.inactiveDroneLight, visuals.lightRenderer!.sprite);
        Assert.Equal(visuals.inactiveEyeColor, visuals.eyeRenderer!.color);
        // Both Hunt and OnStartPatrol change the light and the eye within the call, so no step is
        // needed before the checks.
        drone.Hunt(Fixtures.Zombie("z", new Vector2(0f, 0f)).GetComponent<Gravemarch.Zombies.ZombieController>()!);
        Assert.Same(visuals.activeDroneLight, visuals.lightRenderer.sprite);
        Assert.Equal(visuals.activeEyeColor, visuals.eyeRenderer.color);
        drone.OnStartPatrol();
        Assert.Same(visuals.inactiveDroneLight, visuals.lightRenderer.sprite);
        Assert.Equal(visuals.inactiveEyeColor, visuals.eyeRenderer.color);
    }
}
