using System.Runtime.CompilerServices;
using Gravemarch.Engine;

namespace Gravemarch.Bench;

internal static class BenchGame
{
    // Benchmarks run in a child process that never enters Program: the game is set as the assembly loads.
    [ModuleInitializer]
    internal static void UseGravemarch() => RuntimeOptions.UseGameByDefault(GravemarchGame.Instance);
}
