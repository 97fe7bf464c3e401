using System.Diagnostics;
using Gravemarch.Engine;
using Gravemarch.Zombies;

namespace Gravemarch.Bench;

/// <summary>
/// The crowd benchmark's scene timed with a stopwatch: a quick look while working (median of 5 blocks of
/// 120 frames, bytes a frame). Figures to quote come from <see cref="CrowdBenchmark"/>.
/// </summary>
internal static class CrowdReport
{
    public static int Run(int[] sizes)
    {
        if (sizes.Length == 0) sizes = [10, 50, 200, 1000];
        Console.WriteLine("zombies  µs/frame  µs/zombie  B/frame  alive");
        foreach (var n in sizes)
        {
            using var host = new HeadlessHost();
            var crowd = new List<ZombieCharacter>();
            CrowdBenchmark.Build(n, crowd);
            host.Step(240);
            const int frames = 120;
            var blocks = new double[5];
            long bytes = 0;
            for (var b = 0; b < blocks.Length; b++)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                var sw = Stopwatch.StartNew();
                host.Step(frames);
                blocks[b] = sw.Elapsed.TotalMicroseconds / frames;
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            }
            Array.Sort(blocks);
            var us = blocks[blocks.Length / 2];
            var alive = crowd.Count(z => z && z.IsAlive);
            var physics = Runtime.Current.GetSystem<Gravemarch.Engine.Physics.PhysicsSystem>();
            var renderers = Runtime.Current.GetSystem<Gravemarch.Engine.Rendering.RenderSystem>().RendererCount;
            Console.WriteLine($"{n,7}  {us,8:0.0}  {us / n,9:0.00}  {bytes / (frames * blocks.Length),7}  {alive,5}  colliders {physics.ColliderCount}, contacts {physics.ContactCount}, renderers {renderers}");
        }
        return 0;
    }
}
