/*
 * Measures that tweens make no garbage once warmed up, both while they run and when completions
 * start new ones. Each test first runs uncounted rounds, then compares the bytes allocated on this
 * thread before and after many more.
 */
using Gravemarch.Engine.Tweening;

namespace Gravemarch.Engine.Tests.Tweening;

public sealed class TweenAllocationTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    public sealed class Sink : Component
    {
        public float last;

        public void Set(float v) => last = v;
    }

    [Fact]
    public void Running_tweens_allocate_nothing_per_frame()
    {
        for (var i = 0; i < 20; i++)
        {
            var sink = new SceneObject("s" + i).AddComponent<Sink>();
            // Both loop types run without end, so all twenty tweens are still there when they are
            // counted at the bottom.
            Tween.ValueTo(sink, Tween.Hash("from", 0f, "to", 1f, "time", 0.5f, "looptype", i % 2 == 0 ? "pingPong" : "loop",
                "easetype", (EaseType)(i % 30), "onupdate", "Set"));
        }
        host.Step(3);
        var system = host.Runtime.GetSystem<TweenSystem>();
        // Calling AfterRoutines directly measures the tween system alone, without the rest of a
        // frame.
        for (var i = 0; i < 50; i++) system.AfterRoutines();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200; i++) system.AfterRoutines();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(20, system.Count);
    }

    [Fact]
    public void A_bob_that_chains_its_return_in_code_makes_no_garbage_and_completes_in_order()
    {
        var o = new SceneObject("hint");
        // Room for 128 entries means the 80 counted ones never make the list grow, which would
        // itself allocate.
        var log = new List<string>(128);
        Action<float> set = _ => { };
        Action? back = null;
        void Bob(bool out_)
        {
            log.Add(out_ ? "out" : "back");
            // The completion delegate is made once and kept in back, as a new one per bob would
            // allocate. The return leg passes null, which ends the chain.
            Tween.Value(o, 0f, 1f, 0.1f, set, onComplete: out_ ? back ??= () => Bob(false) : null);
        }
        // Two bobs at once, over and over: their tweens and completions come from what the first rounds made.
        for (var round = 0; round < 3; round++)
        {
            Bob(true);
            Bob(true);
            host.RunFor(0.3f);
        }
        log.Clear();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var round = 0; round < 20; round++)
        {
            Bob(true);
            Bob(true);
            host.RunFor(0.3f);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(80, log.Count);
        Assert.Equal(["out", "out", "back", "back"], log.Take(4));
    }
}
