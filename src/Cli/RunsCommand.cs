using Gravemarch.Engine;
using Gravemarch.Level;

namespace Gravemarch.Cli;

/// <summary>
/// <c>--headless --level W-L --runs FILE</c>: plays many inputs on one level in one process, one line in, one
/// line out, in order. A bad line is answered with an error line and the rest still run. Many of these
/// side by side (one per core) sample a level fast from a script.
/// </summary>
public static class RunsCommand
{
    public static int Run(CommandLine options, RuntimeOptions runtimeOptions, TextReader input, TextWriter output, TextWriter errors)
    {
        if (options.Level is null || !LevelId.TryParse(options.Level, out _) || !options.Headless)
        {
            errors.WriteLine("gravemarch: --runs goes with --headless and --level W-L");
            return 2;
        }
        if (options.Replay is not null)
        {
            errors.WriteLine("gravemarch: --runs and --replay do not go together");
            return 2;
        }
        var problem = LevelRunner.Validate(options, out _, out var level);
        if (problem is not null)
        {
            errors.WriteLine("gravemarch: " + problem);
            return 2;
        }
        TextReader? file = null;
        if (options.Runs != "-")
        {
            try
            {
                file = new StreamReader(options.Runs!);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                errors.WriteLine($"gravemarch: cannot read '{options.Runs}': {e.Message}");
                return 2;
            }
        }
        var bad = 0;
        using (file)
        using (var simulator = new LevelSimulator(level!.Value, runtimeOptions.Seed, runtimeOptions.ContentRoot))
        {
            var reader = file ?? input;
            var max = options.MaxSeconds ?? LevelReplayRun.DEFAULT_MAX_SECONDS;
            var number = 0;
            while (reader.ReadLine() is { } line)
            {
                number++;
                if (string.IsNullOrWhiteSpace(line)) continue;
                var request = RunLines.ParseRequest(line, max, out var error);
                if (request is null)
                {
                    bad++;
                    output.WriteLine(RunLines.FormatError($"line {number}: {error}"));
                }
                else
                {
                    output.WriteLine(RunLines.FormatResult(simulator.Run(request.Input, request.MaxSeconds, request.StopAtFirstDeath)));
                }
                output.Flush();
            }
        }
        return bad == 0 ? 0 : 1;
    }
}
