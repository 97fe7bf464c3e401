using BenchmarkDotNet.Attributes;
using Gravemarch.Engine;

namespace Gravemarch.Bench;

/// <summary>
/// One headless frame of the gallery scene, drawn to the null back-end: sprites in every mode, meshes, a
/// spline, particles with trails and collisions, and an interface panel. Target: 0 bytes allocated per frame.
/// </summary>
[MemoryDiagnoser]
public class GalleryFrameBenchmark
{
    private HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        host.LoadScene("Gallery");
        for (var i = 0; i < 120; i++) host.Runtime.Frame(1f / 60f, draw: true);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void Frame() => host.Runtime.Frame(1f / 60f, draw: true);
}
