using BenchmarkDotNet.Running;

// dotnet run -c Release --project bench -- --filter '*'   (or a class name, e.g. '*Frame*')
// xvfb-run dotnet run -c Release --project bench -- render-report   (engine vs bare raylib sprites, needs a display)
if (args.Length > 0 && args[0] == "render-report") return Gravemarch.Bench.RenderBenchmark.Report();
BenchmarkSwitcher.FromAssembly(typeof(Gravemarch.Bench.FrameBenchmark).Assembly).Run(args);
return 0;
