/*
 * Pins down how CallbackList behaves while it is being raised, and that raising it costs no
 * memory. The first test lets a listener change the list and raise it again from inside a call.
 * The second counts allocated bytes over repeated calls.
 */
using Gravemarch.Engine.Content;

namespace Gravemarch.Engine.Tests.Content;

public sealed class CallbackListListenerTests
{
    [Fact]
    public void Listeners_run_as_listed_when_the_call_began_even_when_they_change_the_list_or_raise_it_again()
    {
        var list = new CallbackList<int>();
        var heard = new List<string>();
        // Declared before it is assigned so that the lambda can remove itself by the same
        // delegate.
        Action<int>? once = null;
        Action<int> late = v => heard.Add("late " + v);
        once = v =>
        {
            heard.Add("once " + v);
            list.RemoveListener(once!);
            list.AddListener(late);
            if (v == 1) list.Invoke(2);
        };
        list.AddListener(once);
        list.AddListener(v => heard.Add("always " + v));

        list.Invoke(1);
        // The nested call sees the list as changed; the outer call still finishes with the listeners it began with.
        Assert.Equal(["once 1", "always 2", "late 2", "always 1"], heard);
        heard.Clear();
        list.Invoke(3);
        Assert.Equal(["always 3", "late 3"], heard);
    }

    [Fact]
    public void Raising_a_list_with_listeners_again_and_again_makes_no_garbage()
    {
        var list = new CallbackList<System.Numerics.Vector3>();
        var sum = 0f;
        list.AddListener(v => sum += v.X);
        list.AddListener(v => sum += v.Y);
        // One call before measuring keeps one-time allocations out of the count.
        list.Invoke(new(1, 2, 3));
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++) list.Invoke(new(1, 2, 3));
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The first call and the 100 measured ones each add 1 + 2, so 101 * 3 = 303.
        Assert.Equal(303f, sum);
    }
}
