/*
 * Finds the player record's files in the resolved data folder, asks for confirmation unless
 * headless, then removes them and prints each one. Exit code 0 also covers an empty folder and a
 * declined question, so only 1 tells that the removal failed.
 */
using Gravemarch.Engine;
using Gravemarch.Progress;

namespace Gravemarch.Cli;

/// <summary>gravemarch --reset-progress: removes the player record of the chosen data folder.</summary>
public static class ResetProgressCommand
{
    public static int Run(CommandLine options, TextReader input, TextWriter output, TextWriter error)
    {
        var (data, _) = DataPaths.Resolve(GravemarchGame.Instance.Product, options.DataDir);
        var files = ProgressReset.FilesIn(data);
        if (files.Count == 0)
        {
            output.WriteLine($"No player record in {data}; nothing to remove.");
            return 0;
        }
        // Headless runs skip the question and remove at once, so a script never waits for an
        // answer.
        if (!options.Headless)
        {
            output.Write($"Remove the player record in {data}? All progress, stars, money, skins and level bests are lost. [y/N] ");
            // End of input gives null, which counts as no, like an empty line or anything other
            // than y or yes in either case.
            var answer = input.ReadLine()?.Trim();
            if (!string.Equals(answer, "y", StringComparison.OrdinalIgnoreCase)
                && !string.Equals(answer, "yes", StringComparison.OrdinalIgnoreCase))
            {
                output.WriteLine("Nothing removed.");
                return 0;
            }
        }
        try
        {
            foreach (var file in ProgressReset.Run(data))
                output.WriteLine("Removed " + file);
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"gravemarch: the player record could not be removed: {e.Message}");
            return 1;
        }
    }
}
