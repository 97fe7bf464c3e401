/*
 * Drives an AimingController through its whole cycle: AimNext picks a target and shows the
 * reticle, the reticle glides there, OnAimFinished reports the point, and the reticle fades and is
 * hidden. Controller builds the small object tree the component needs, and the tests then let the
 * headless host advance time. Listeners are attached either as delegates or as entries naming an
 * object and one of its methods, the second being the way Gunner is called.
 */
using System.Numerics;
using Gravemarch.Engine;
using Gravemarch.Engine.Content;
using Gravemarch.Engine.Rendering;
using Gravemarch.Hazards;

namespace Gravemarch.Game.Tests.Hazards;

/// <summary>The reticle's order of targets, its glide, its report and its fade.</summary>
public sealed class AimingTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private static AimingController Controller(params Vector2[] targets)
    {
        var o = new SceneObject("Aiming");
        // The object stays inactive while it is wired, so the component wakes at SetActive(true)
        // with its reticle, renderer and targets already in place.
        o.SetActive(false);
        var reticle = new SceneObject("Reticle");
        reticle.Transform.SetParent(o.Transform, false);
        var holder = new SceneObject("Targets");
        holder.Transform.SetParent(o.Transform, false);
        for (var i = 0; i < targets.Length; i++)
        {
            var t = new SceneObject("T" + i);
            t.Transform.SetParent(holder.Transform, false);
            t.Transform.Position = targets[i];
        }
        var aiming = o.AddComponent<AimingController>();
        aiming.aim = reticle;
        aiming.aimRenderer = reticle.AddComponent<SpriteRenderer>();
        aiming.targetsParent = holder;
        o.SetActive(true);
        return aiming;
    }

    [Fact]
    public void Successive_calls_aim_at_one_two_zero_one_and_report_each_point_on_arrival()
    {
        var aiming = Controller(new Vector2(1f, 0f), new Vector2(2f, 0f), new Vector2(3f, 0f));
        Assert.False(aiming.aim!.ActiveSelf);
        var reported = new List<Vector3>();
        aiming.OnAimFinished.AddListener(reported.Add);
        for (var i = 0; i < 4; i++)
        {
            aiming.AimNext();
            // Waits until the reticle is hidden and not just arrived, so each call starts with the
            // previous fade finished.
            host.RunUntil(() => !aiming.aim.ActiveSelf, 3f);
        }
        Assert.Equal([new Vector3(2f, 0f, 0f), new Vector3(3f, 0f, 0f), new Vector3(1f, 0f, 0f), new Vector3(2f, 0f, 0f)], reported);
        // The index keeps counting and is not wrapped: 1, 2, 3, 4 over three targets gives places
        // 1, 2, 0, 1 by remainder.
        Assert.Equal(4, aiming.targetIndex);
    }

    [Fact]
    public void The_reticle_glides_from_the_controller_at_its_speed_then_fades_in_a_third_of_a_second()
    {
        // The first call aims at place 1, so the goal is (4, 3), which is 5 units from the
        // controller at the origin.
        var aiming = Controller(new Vector2(0f, 0f), new Vector2(4f, 3f));
        aiming.aimingSpeed = 5f;
        var arrivedAt = -1f;
        aiming.OnAimFinished.AddListener(_ => arrivedAt = Time.time);
        var start = Time.time;
        aiming.AimNext();
        Assert.True(aiming.aim!.ActiveSelf);
        Assert.Equal(Vector2.Zero, aiming.aim.Transform.Position);
        Assert.Equal(1f, aiming.aimRenderer!.color.a);

        host.RunFor(0.5f);
        // Half a second at 5 units a second covers 2.5 of the 5 units.
        Assert.Equal(2.5f, aiming.aim.Transform.Position.Length(), 1);
        host.RunUntil(() => arrivedAt >= 0f, 2f);
        // Five units at five units a second.
        Assert.InRange(arrivedAt - start, 0.97f, 1.05f);
        Assert.True(Vector2.DistanceSquared(new Vector2(4f, 3f), aiming.aim.Transform.Position) < 1e-10f);
        Assert.True(aiming.aim.ActiveSelf);

        host.RunFor(0.15f);
        // After 0.15 s of a fade lasting a third of a second, about 1 - 0.45 = 0.55 of the opacity
        // is left; the range allows for whole steps.
        Assert.InRange(aiming.aimRenderer.color.a, 0.45f, 0.6f);
        // This brings the time since arrival to about 0.4 s, past the end of the fade.
        host.RunFor(0.25f);
        Assert.Equal(0f, aiming.aimRenderer.color.a);
        Assert.False(aiming.aim.ActiveSelf);
    }

    [Fact]
    public void A_new_aim_mid_fade_shows_the_reticle_again_and_is_not_hidden_by_the_old_fade()
    {
        // Both targets lie at the same point, so either aim takes about 0.1 s at speed 10.
        var aiming = Controller(new Vector2(1f, 0f), new Vector2(1f, 0f));
        aiming.aimingSpeed = 10f;
        var reports = 0;
        aiming.OnAimFinished.AddListener(_ => reports++);
        aiming.AimNext();
        host.RunUntil(() => reports == 1, 1f);
        // Well inside the fade of a third of a second, so the next call interrupts it.
        host.RunFor(0.1f);
        aiming.AimNext();
        Assert.Equal(1f, aiming.aimRenderer!.color.a);
        host.RunFor(0.05f);
        Assert.True(aiming.aim!.ActiveSelf);
        host.RunUntil(() => reports == 2, 1f);
        Assert.Equal(2, reports);
    }

    [Fact]
    public void Without_target_points_it_logs_and_reports_nothing()
    {
        using var log = Log.Capture();
        // The targets' parent exists but has no children, which is the case that is logged.
        var aiming = Controller();
        var reports = 0;
        aiming.OnAimFinished.AddListener(_ => reports++);
        aiming.AimNext();
        host.RunFor(0.5f);
        Assert.Equal(0, reports);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("nothing to aim at"));
    }

    [Fact]
    public void Data_entries_receive_the_point_in_order_and_a_wrong_name_fails_when_added()
    {
        var aiming = Controller(new Vector2(0f, 0f), new Vector2(1f, 2f));
        // The way is about 2.24 units, so at this speed the reticle arrives within about 0.02 s,
        // well inside the 0.2 s run below.
        aiming.aimingSpeed = 100f;
        var gunner = new SceneObject("Gunner").AddComponent<Gunner>();
        aiming.OnAimFinished.Add(gunner.SceneObject, "SetTarget");
        // The name is checked on adding, not when the event fires. The rejected entry leaves
        // nothing behind: the calls seen at the end are only the two good ones, in the order
        // added.
        var wrong = Assert.Throws<ArgumentException>(() => aiming.OnAimFinished.Add(gunner.SceneObject, "Missing"));
        Assert.Contains("no public operation 'Missing' taking Vector3", wrong.Message);
        aiming.OnAimFinished.Add(gunner.SceneObject, "Fire");
        aiming.AimNext();
        host.RunFor(0.2f);
        Assert.Equal(["SetTarget <1, 2, 0>", "Fire <1, 2, 0>"], gunner.Calls);
    }

    /// <summary>
    /// Its public methods take a Vector3, the shape an entry's name is looked up by, and both write
    /// to one list so that their order can be compared.
    /// </summary>
    private sealed class Gunner : Component
    {
        public List<string> Calls { get; } = new();

        public void SetTarget(Vector3 position) => Calls.Add($"SetTarget {position}");

        public void Fire(Vector3 position) => Calls.Add($"Fire {position}");
    }
}
