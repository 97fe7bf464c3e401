using BenchmarkDotNet.Running;

// dotnet run -c Release --project bench -- --filter '*'   (or a class name, e.g. '*Frame*')
// xvfb-run dotnet run -c Release --project bench -- render-report [N...] [--rounds R]   (engine vs bare raylib sprites, needs a display)
// dotnet run -c Release --project bench -- crowd-report [--cold] [--where] [N...]   (a quick look at crowd frames, no statistics; --where: what allocated)
// dotnet run -c Release --project bench -- levels [W-L ...]   (every shipped level: µs and bytes per steady frame)
// dotnet run -c Release --project bench -- trajectories [W-L ...] [--crowd N] [--frames F]   (a hash of every body after every frame)
if (args.Length > 0 && args[0] == "levels") return Gravemarch.Bench.LevelFramesReport.Run(args[1..]);
if (args.Length > 0 && args[0] == "render-report") return Gravemarch.Bench.RenderBenchmark.Report(args[1..]);
if (args.Length > 0 && args[0] == "crowd-report") return Gravemarch.Bench.CrowdReport.Run(args[1..]);
if (args.Length > 0 && args[0] == "trajectories") return Gravemarch.Bench.Trajectories.Run(args[1..]);
BenchmarkSwitcher.FromAssembly(typeof(Gravemarch.Bench.FrameBenchmark).Assembly).Run(args);
return 0;
