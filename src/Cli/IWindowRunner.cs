using Gravemarch.Engine;

namespace Gravemarch.Cli;

/// <summary>The one seam to the window back-end, so the command line runs (and is tested) without it.</summary>
public interface IWindowRunner
{
    /// <summary>
    /// Opens the window and plays until it closes. <paramref name="prepare"/> runs in the new run before the window
    /// opens and before the first scene loads (a text is a problem: the window stays shut and the exit code is 2);
    /// <paramref name="started"/> runs once the window and its input are up.
    /// </summary>
    int Run(CommandLine options, RuntimeOptions runtimeOptions, Func<string?>? prepare, Action? started);
}
