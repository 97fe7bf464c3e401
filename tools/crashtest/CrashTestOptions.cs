/*
 * Turns the crash test's command line into one options object. Parse starts from the property
 * defaults and overwrites them as it walks the arguments, so a repeated option keeps its last
 * value. It stops at the first bad argument and returns null with a message; otherwise the error
 * is null and the options are complete.
 */
using System.Globalization;

namespace Gravemarch.CrashTest;

internal sealed class CrashTestOptions
{
    /// <summary>
    /// The defaults quoted here repeat the property initialisers below, so change them together.
    /// </summary>
    public const string Usage = """
        Usage: Gravemarch.CrashTest [options]

          --kills N        stop after N kills (default 500)
          --workers N      data folders played side by side (default 4)
          --seed N         seed of the kill schedule (default 1)
          --max-delay MS   latest random kill after a start, in milliseconds (default 3000; kills are
                           aimed within the time a finished run took)
          --work DIR       where the data folders live (default: a new temporary folder)
          --keep           keep the work folder even when no fault was found
          --help           show this help
        """;

    public int Kills { get; private set; } = 500;

    public int Workers { get; private set; } = 4;

    public int Seed { get; private set; } = 1;

    public int MaxDelayMs { get; private set; } = 3000;

    /// <summary>
    /// Eight random hex digits keep separate runs apart. Only the path is made here, not the
    /// folder.
    /// </summary>
    public string WorkFolder { get; private set; } = Path.Combine(Path.GetTempPath(), "gravemarch-crashtest-" + Guid.NewGuid().ToString("N")[..8]);

    public bool Keep { get; private set; }

    public bool Help { get; private set; }

    public static CrashTestOptions? Parse(string[] args, out string? error)
    {
        var o = new CrashTestOptions();
        error = null;
        for (var i = 0; i < args.Length; i++)
        {
            // Advances the loop's own index, so the value is not read again as an option. It takes
            // whatever follows: `--kills --keep` fails as a bad number. At the end it gives null,
            // which the callers reject.
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            // NumberStyles.None allows digits only, so "+5", "-5" and " 5" fail, as do 0 and
            // numbers too large for an int.
            bool Positive(out int n) => int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out n) && n > 0;
            switch (args[i])
            {
                case "--kills":
                    if (!Positive(out var k)) return Fail("--kills needs a positive whole number", out error);
                    o.Kills = k;
                    break;
                case "--workers":
                    if (!Positive(out var w) || w > 64) return Fail("--workers needs a whole number from 1 to 64", out error);
                    o.Workers = w;
                    break;
                case "--seed":
                    // Unlike the counts, a seed may be zero or negative, so a leading sign is
                    // accepted.
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var s)) return Fail("--seed needs a whole number", out error);
                    o.Seed = s;
                    break;
                case "--max-delay":
                    if (!Positive(out var d)) return Fail("--max-delay needs a positive number of milliseconds", out error);
                    o.MaxDelayMs = d;
                    break;
                case "--work":
                    var dir = Next();
                    if (string.IsNullOrWhiteSpace(dir)) return Fail("--work needs a folder", out error);
                    o.WorkFolder = Path.GetFullPath(dir);
                    break;
                case "--keep":
                    o.Keep = true;
                    break;
                case "--help" or "-h":
                    // Parsing goes on, so a bad argument after --help still gives an error.
                    o.Help = true;
                    break;
                default:
                    return Fail($"unknown option '{args[i]}'", out error);
            }
        }
        return o;
    }

    /// <summary>
    /// Returns null so that a case can set the error and leave Parse in one statement.
    /// </summary>
    private static CrashTestOptions? Fail(string message, out string error)
    {
        error = message;
        return null;
    }
}
