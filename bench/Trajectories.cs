/*
 * Replays levels and a walking crowd in headless hosts and folds the state of their physics bodies
 * into 64-bit hashes that can be compared between builds. Run reads the arguments, then plays each
 * chosen level in its own host, handing the player a callback that feeds Hash.World. The crowd
 * follows in another host, stepped directly. Each run has its own Hash, whose final value also
 * goes into a combined one, printed last.
 */
using System.Globalization;
using Gravemarch.Engine;
using Gravemarch.Engine.Physics;
using Gravemarch.Level;
using Gravemarch.Level.Checker;
using nkast.Aether.Physics2D.Dynamics;

namespace Gravemarch.Bench;

/// <summary>
/// One hash of every physics body's position, angle and velocities after every frame: levels played with their
/// recorded solutions, and a walking crowd. Two builds that print the same lines moved every body alike, bit for bit.
/// <c>dotnet run -c Release --project bench -- trajectories [W-L ...] [--crowd N] [--frames F]</c>
/// </summary>
public static class Trajectories
{
    public static int Run(IReadOnlyList<string> args)
    {
        var only = new HashSet<string>(StringComparer.Ordinal);
        var crowd = 200;
        var frames = 900;
        for (var i = 0; i < args.Count; i++)
        {
            // A crowd of 0 is valid and skips the crowd run, while frames must be at least 1. The
            // ++i moves on to the value even when it fails to parse, so the later branches then
            // test the value, not the option.
            if (args[i] == "--crowd" && i + 1 < args.Count && int.TryParse(args[++i], out var n) && n >= 0) crowd = n;
            else if (args[i] == "--frames" && i + 1 < args.Count && int.TryParse(args[++i], out var f) && f > 0) frames = f;
            else if (LevelId.TryParse(args[i], out _)) only.Add(args[i]);
            else
            {
                Console.Error.WriteLine($"trajectories: unknown argument '{args[i]}' (trajectories [W-L ...] [--crowd N] [--frames F])");
                return 2;
            }
        }
        var all = new Hash();
        // A named level that has no recorded solution is passed over without a message.
        foreach (var level in LevelCatalogue.Read().SelectMany(w => w).Where(l => l.Solution is not null && (only.Count == 0 || only.Contains(l.Id.ToString()))))
        {
            var hash = new Hash();
            var folder = Path.Combine(Path.GetTempPath(), "gravemarch-bench-" + Guid.NewGuid().ToString("N"));
            // A new folder and a fixed seed for each level, so that neither saved progress nor a
            // different random sequence can change the hash.
            using var host = new HeadlessHost(new RuntimeOptions
            {
                Game = GravemarchGame.Instance,
                ContentRoot = RuntimeOptions.ForDirectory(folder).ContentRoot,
                DataDirectory = folder,
                ConfigDirectory = folder,
                Seed = LevelSimulator.DEFAULT_SEED,
                LogToFile = false,
            });
            LoadingCanvasController.Output = TextWriter.Null;
            var result = LevelReplayRun.PlayLevel(host, level.Id, level.Solution, 120, LevelReplayRun.AFTER_OUTCOME, stopAtFirstDeath: false,
                _ => hash.World(PhysicsSystem.Current.world));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{level.Id}: {hash.Steps} frames {hash.Bodies} body-frames {hash.Value:x16} ({result.Outcome})"));
            all.Add(hash.Value);
        }
        if (crowd > 0)
        {
            var hash = new Hash();
            using var host = new HeadlessHost();
            CrowdBenchmark.Build(crowd, new List<Gravemarch.Zombies.ZombieCharacter>());
            for (var i = 0; i < frames; i++)
            {
                host.Step();
                hash.World(PhysicsSystem.Current.world);
            }
            Console.WriteLine($"crowd {crowd}: {hash.Steps} frames {hash.Bodies} body-frames {hash.Value:x16}");
            all.Add(hash.Value);
        }
        Console.WriteLine($"all: {all.Value:x16}");
        return 0;
    }

    private sealed class Hash
    {
        public ulong Value = 14695981039346656037UL;
        public int Steps;
        public long Bodies;

        /// <summary>
        /// FNV-1a over the eight bytes, lowest first. The multiplication relies on ulong wrapping
        /// round on overflow, and the order of the calls changes the result.
        /// </summary>
        public void Add(ulong bits)
        {
            for (var i = 0; i < 8; i++)
            {
                Value ^= (bits >> (8 * i)) & 0xff;
                Value *= 1099511628211UL;
            }
        }

        /// <summary>
        /// Hashes the bit pattern, so even 0 and -0 differ; 1f goes in as 0x3f800000. The uint
        /// binds to the ulong overload, not back to this one.
        /// </summary>
        private void Add(float f) => Add(BitConverter.SingleToUInt32Bits(f));

        public void World(World world)
        {
            Steps++;
            // The order of the list counts too: the same bodies listed differently give another
            // hash.
            foreach (var b in world.BodyList)
            {
                Bodies++;
                Add(b.Position.X);
                Add(b.Position.Y);
                Add(b.Rotation);
                Add(b.LinearVelocity.X);
                Add(b.LinearVelocity.Y);
                Add(b.AngularVelocity);
                Add(b.Awake ? 1UL : 0UL);
            }
        }
    }
}
