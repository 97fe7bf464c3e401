/*
 * Steps the boss's entrance frame by frame: it is lifted above its place, waits, falls faster and
 * faster, lands where it was put and then removes its own component.
 */
using System.Numerics;
using Gravemarch.Bosses;
using Gravemarch.Engine;

namespace Gravemarch.Game.Tests.Bosses;

public sealed class BossFallDownAnimationTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void The_fall_waits_a_quarter_second_then_speeds_up_by_gravity_and_lands_exactly_once()
    {
        var obj = new SceneObject("Boss");
        obj.Transform.Position = new Vector2(2f, 3f);
        var fall = obj.AddComponent<BossFallDownAnimation>();
        var landed = 0;
        fall.OnAnimationFinished.AddListener(() => landed++);
        host.Step();
        // The first step lifts it one unit, from 3 to 4.
        Assert.Equal(new Vector2(2f, 4f), obj.Transform.Position);

        // Nothing moves for the delay; the first falling step starts at speed 0, the next moves by g·dt·dt.
        var steps = 1;
        // The cap ends the loop if the boss never moves.
        while (obj.Transform.Position.Y == 4f && steps < 60)
        {
            host.Step();
            steps++;
        }
        // At 60 frames a second the delay takes 15 frames, so movement must show on step 16 or 17.
        Assert.InRange(steps / 60f, 0.25f + 1f / 60f, 0.25f + 2.5f / 60f);
        Assert.Equal(4f - 9.81f / 60f / 60f, obj.Transform.Position.Y, 5);

        host.RunFor(1f);
        Assert.Equal(new Vector2(2f, 3f), obj.Transform.Position);
        Assert.Equal(1, landed);
        Assert.Null(obj.GetComponent<BossFallDownAnimation>());
    }
}
