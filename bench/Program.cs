using BenchmarkDotNet.Running;

// dotnet run -c Release --project bench -- --filter '*'   (or a class name, e.g. '*Frame*')
BenchmarkSwitcher.FromAssembly(typeof(Gravemarch.Bench.FrameBenchmark).Assembly).Run(args);
