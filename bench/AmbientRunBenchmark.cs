using BenchmarkDotNet.Attributes;
using Gravemarch.Core;
using Gravemarch.Engine;

namespace Gravemarch.Bench;

/// <summary>
/// Cost of reaching the current run from static code: the ambient read alone, a per-run service behind it, and
/// a hub event raised through its accessor. These sit in hot paths (time, input, physics queries, the hub).
/// </summary>
public class AmbientRunBenchmark
{
    private HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        GameplayActions.OnLaunchZombies += () => { };
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Baseline = true)]
    public Runtime CurrentRun() => Runtime.Current;

    [Benchmark]
    public float DeltaTime() => Time.deltaTime;

    [Benchmark]
    public Action? HubAccessor() => GameplayActions.OnLaunchZombies;

    [Benchmark]
    public void HubRaise() => GameplayActions.OnLaunchZombies?.Invoke();
}
