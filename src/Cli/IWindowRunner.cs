using Gravemarch.Engine;

namespace Gravemarch.Cli;

/// <summary>The one seam to the window back-end, so the command line runs (and is tested) without it.</summary>
public interface IWindowRunner
{
    /// <summary>Opens the window and plays until it closes; <paramref name="started"/> runs once the engine is up.</summary>
    int Run(CommandLine options, RuntimeOptions runtimeOptions, Action? started);
}
