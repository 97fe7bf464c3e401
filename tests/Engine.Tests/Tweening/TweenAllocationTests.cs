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
            Tween.ValueTo(sink, Tween.Hash("from", 0f, "to", 1f, "time", 0.5f, "looptype", i % 2 == 0 ? "pingPong" : "loop",
                "easetype", (EaseType)(i % 30), "onupdate", "Set"));
        }
        host.Step(3);
        var system = host.Runtime.GetSystem<TweenSystem>();
        for (var i = 0; i < 50; i++) system.AfterRoutines();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200; i++) system.AfterRoutines();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(20, system.Count);
    }
}
