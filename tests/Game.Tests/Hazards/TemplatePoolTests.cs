/*
 * Takes copies of a small self-removing effect from a TemplatePool and checks when they switch
 * off, return and are reused. Puff builds the template, and its Switches child counts activations,
 * which shows that a reused copy really goes off and on again. Time comes from the headless host,
 * and copies switch off only as it steps.
 */
using System.Numerics;
using Gravemarch.Engine;
using Gravemarch.Hazards;
using Gravemarch.Level;

namespace Gravemarch.Game.Tests.Hazards;

/// <summary>Copies handed out again: switched off when given back (at the frame's end), on again where asked.</summary>
public sealed class TemplatePoolTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>An effect that removes itself after half a second, with a child that counts how often it comes on.</summary>
    private static SceneObject Puff()
    {
        var o = new SceneObject("Puff", null);
        o.AddComponent<TimedDestroy>().seconds = 0.5f;
        var child = new SceneObject("Inner", null);
        child.Transform.SetParent(o.Transform, false);
        child.Transform.LocalPosition = new Vector2(0f, 1f);
        child.AddComponent<Switches>();
        return o;
    }

    /// <summary>
    /// Counts on the copy itself, so the number tells how often that copy was handed out.
    /// </summary>
    public sealed class Switches : Component
    {
        public int on;

        protected internal override void OnEnable() => on++;
    }

    [Fact]
    public void A_copy_that_removes_itself_comes_back_to_its_pool_each_time_and_is_taken_again()
    {
        var pool = new TemplatePool(Puff());
        var first = pool.Take(new Vector2(1f, 1f));
        // The effect lasts 0.5 s, so it is still on at 0.45 s and back in the pool at 0.55 s.
        host.RunFor(0.45f);
        Assert.True(first.ActiveSelf);
        host.RunFor(0.1f);
        Assert.False(first.ActiveSelf);
        Assert.False(first.IsDestroyed);
        Assert.Equal(1, pool.SpareCount);

        var second = pool.Take(new Vector2(-2f, 3f), 90f);
        Assert.Same(first, second);
        Assert.True(second.ActiveSelf);
        Assert.Equal(new Vector2(-2f, 3f), second.Transform.Position);
        Assert.Equal(90f, second.Transform.Rotation);
        Assert.Equal(2, second.GetComponentInChildren<Switches>()!.on);
        var other = pool.Take(Vector2.Zero); // none spare: a new copy
        Assert.NotSame(first, other);
        // Both were taken at the same moment. The reused copy must have started its half second
        // afresh to return along with the new one.
        host.RunFor(0.55f);
        Assert.False(second.ActiveSelf);
        Assert.False(other.ActiveSelf);
        Assert.Equal(2, pool.SpareCount);
    }

    [Fact]
    public void A_copy_given_back_stays_on_until_the_frame_ends_and_one_gone_with_its_scene_is_not_handed_out()
    {
        var pool = new TemplatePool(Puff());
        var copy = pool.Take(Vector2.Zero);
        pool.Give(copy);
        Assert.True(copy.ActiveSelf);
        host.Step();
        Assert.False(copy.ActiveSelf);

        // The copy is lying spare in the pool when it is destroyed, so Take has to pass over it
        // and make another.
        EngineObject.Destroy(copy);
        host.Step();
        var next = pool.Take(Vector2.One);
        Assert.NotSame(copy, next);
        Assert.True(next.ActiveSelf);
    }
}
