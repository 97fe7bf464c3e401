using System.Diagnostics;
using Gravemarch.Engine;
using Gravemarch.Engine.Physics;
using Gravemarch.Engine.Raylib;
using Gravemarch.Engine.Rendering;
using Gravemarch.Zombies;

namespace Gravemarch.Bench;

/// <summary>
/// The crowd benchmark's scene timed with a stopwatch: a quick look while working (median of 5 blocks of
/// 120 frames, bytes a frame, collections during them). Figures to quote come from <see cref="CrowdBenchmark"/>.
/// With "--cold" every frame starts with the processor's caches flushed (a 96 MB sweep, not timed): the cost
/// of a crowd whose data comes from memory, which is what a crowd larger than the cache pays.
/// </summary>
internal static class CrowdReport
{
    public static int Run(string[] args)
    {
        var cold = args.Contains("--cold");
        var where = args.Contains("--where");
        var sizes = args.Where(a => a is not ("--cold" or "--where")).Select(int.Parse).ToArray();
        if (sizes.Length == 0) sizes = [10, 50, 200, 1000];
        var sweep = cold ? new byte[96 << 20] : null;
        // cpu: the thread's own CPU time, which a loaded machine's waits for a core do not inflate.
        Console.WriteLine("zombies  µs/frame  µs/zombie  cpu µs/zombie  B/frame  alive  gc0/1/2");
        foreach (var n in sizes)
        {
            using var host = new HeadlessHost();
            var crowd = new List<ZombieCharacter>();
            CrowdBenchmark.Build(n, crowd);
            host.Step(240);
            // Frames enough for the hot code to leave the first, unoptimised tier: a small crowd would
            // otherwise be timed on slower code than a large one.
            var warm = Stopwatch.StartNew();
            while (warm.ElapsedMilliseconds < 1500) host.Step(10);
            const int frames = 120;
            var blocks = new double[5];
            var cpuBlocks = new double[5];
            long bytes = 0;
            var tracker = where ? new Engine.Diagnostics.AllocationTracker() : null;
            Runtime.Current.TrackAllocations = tracker;
            var (gc0, gc1, gc2) = (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));
            for (var b = 0; b < blocks.Length; b++)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                var ticks = 0L;
                var cpuMs = 0.0;
                for (var f = 0; f < frames; f++)
                {
                    if (sweep is not null) Sweep(sweep);
                    var c0 = ThreadCpu.Milliseconds();
                    var t0 = Stopwatch.GetTimestamp();
                    host.Step();
                    ticks += Stopwatch.GetTimestamp() - t0;
                    cpuMs += ThreadCpu.Milliseconds() - c0;
                }
                blocks[b] = ticks * 1e6 / Stopwatch.Frequency / frames;
                cpuBlocks[b] = cpuMs * 1000.0 / frames;
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            }
            Array.Sort(blocks);
            var us = blocks[blocks.Length / 2];
            Array.Sort(cpuBlocks);
            var cpu = ThreadCpu.Available ? $"{cpuBlocks[cpuBlocks.Length / 2] / n,13:0.00}" : $"{"-",13}";
            var alive = crowd.Count(z => z && z.IsAlive);
            var collections = $"{GC.CollectionCount(0) - gc0}/{GC.CollectionCount(1) - gc1}/{GC.CollectionCount(2) - gc2}";
            var physics = Runtime.Current.GetSystem<PhysicsSystem>();
            var render = Runtime.Current.GetSystem<RenderSystem>();
            Console.WriteLine($"{n,7}  {us,8:0.0}  {us / n,9:0.00}  {cpu}  {bytes / (frames * blocks.Length),7}  {alive,5}  {collections,7}  " +
                $"colliders {physics.ColliderCount}, contacts {physics.ContactCount}, renderers {render.RendererCount} ({render.WatchedCount} watched)");
            Runtime.Current.TrackAllocations = null;
            if (tracker is not null)
                foreach (var (place, entry) in tracker.Top().Take(8))
                    Console.WriteLine($"         {entry.Bytes / (double)(frames * blocks.Length),9:0.##} B/frame  {entry.Calls,6} calls  {place}");
        }
        return 0;
    }

    private static void Sweep(byte[] buffer)
    {
        for (var i = 0; i < buffer.Length; i += 64) buffer[i]++;
    }
}
