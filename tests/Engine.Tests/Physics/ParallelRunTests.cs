using System.Numerics;
using Gravemarch.Engine.Physics;

namespace Gravemarch.Engine.Tests.Physics;

/// <summary>Physics of two runs on two threads at once: each answers as it would alone.</summary>
public sealed class ParallelRunTests
{
    // A run with one bent line at height y, asked many times whether a circle just above its middle touches it.
    private static int WrongAnswers(float y, Barrier together)
    {
        using var host = new HeadlessHost();
        var line = new SceneObject("line").AddComponent<EdgeCollider2D>();
        line.SetPoints([new(-5f, y), new(0f, y), new(5f, y + 1f)]);
        host.Step();
        var probe = new Vector2(-2f, y + 0.3f);
        together.SignalAndWait();
        var wrong = 0;
        for (var i = 0; i < 20000; i++)
        {
            if (Physics2D.OverlapCircle(probe, 0.5f) != line) wrong++;
        }
        return wrong;
    }

    [Fact]
    public void Overlap_queries_against_lines_in_two_runs_at_once_see_only_their_own_lines()
    {
        using var together = new Barrier(2);
        int a = -1, b = -1;
        var ta = new Thread(() => a = WrongAnswers(0f, together));
        var tb = new Thread(() => b = WrongAnswers(40f, together));
        ta.Start();
        tb.Start();
        ta.Join();
        tb.Join();
        Assert.Equal((0, 0), (a, b));
    }
}
