/*
 * Times host.Step() over two scenes that share one host field. Each benchmark has its own targeted
 * setup, which builds the scene and steps ten frames before timing starts; a single cleanup
 * disposes the host for either.
 */
using BenchmarkDotNet.Attributes;
using Gravemarch.Engine;

namespace Gravemarch.Bench;

/// <summary>Cost of the frame loop: per-frame hooks of many objects, and an idle scene's steady state.</summary>
[MemoryDiagnoser]
public class FrameBenchmark
{
    private HeadlessHost host = null!;

    [Params(1000)]
    public int Objects { get; set; }

    [GlobalSetup(Target = nameof(FrameWithUpdatingObjects))]
    public void SetupBusy()
    {
        host = new HeadlessHost();
        for (var i = 0; i < Objects; i++)
        {
            var o = new SceneObject("o" + i);
            o.AddComponent<Spinner>();
        }
        host.Step(10);
    }

    [GlobalSetup(Target = nameof(IdleFrame))]
    public void SetupIdle()
    {
        host = new HeadlessHost();
        // The count is fixed, so the Objects parameter does not change the idle scene.
        for (var i = 0; i < 50; i++) new SceneObject("still" + i).AddComponent<Still>();
        host.Step(10);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void FrameWithUpdatingObjects() => host.Step();

    /// <summary>Target: 0 bytes allocated per frame.</summary>
    [Benchmark]
    public void IdleFrame() => host.Step();

    public sealed class Spinner : Component, IUpdatable
    {
        /// <summary>
        /// Scaling by deltaTime turns 90 a second into 1.5 for a 1/60 s frame.
        /// </summary>
        public void Update() => Transform.LocalRotation += 90f * Time.deltaTime;
    }

    public sealed class Still : Component
    {
    }
}
