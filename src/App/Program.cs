/*
 * Parses the command line and runs the first mode that applies, in the order help, version,
 * content check, progress reset, game. The result becomes the process exit code.
 */
using Gravemarch.App;
using Gravemarch.Cli;
using Gravemarch.Engine;

StartupLog.Mark("main entered");
var options = CommandLine.Parse(args, out var error);
// Usage goes to standard error here, but to standard output when asked for.
if (options is null)
{
    Console.Error.WriteLine($"gravemarch: {error}");
    Console.Error.WriteLine(CommandLine.Usage);
    return 2;
}
if (options.Help)
{
    Console.WriteLine(CommandLine.Usage);
    return 0;
}
if (options.Version)
{
    Console.WriteLine("Gravemarch " + Gravemarch.Front.GameVersion.Text);
    return 0;
}

if (options.Check)
{
    return ContentCheckCommand.Run(options.CheckPath, Console.Out, Console.Error);
}

if (options.ResetProgress)
{
    return ResetProgressCommand.Run(options, Console.In, Console.Out, Console.Error);
}

return GameLauncher.Run(options, new RaylibWindowRunner());
