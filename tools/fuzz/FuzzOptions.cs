/*
 * Turns the command line into the settings of a fuzzing pass. Parse walks the arguments once,
 * starting from the defaults, and returns either a complete object or null with a message; the
 * caller prints that message with Usage and exits. When an option is repeated, the last value
 * counts.
 */
using System.Globalization;

namespace Gravemarch.Fuzz;

internal sealed class FuzzOptions
{
    public const string Usage = """
        Usage: Gravemarch.Fuzz [options]

          --inputs N        inputs to try (default 10000)
          --workers N       threads (default 4)
          --seed N          seed of the mutations (default 1); a seed and input count repeat a pass exactly per worker
          --targets A,B     only these targets: record, record-file, settings, language, replay, notifications,
                            orders, content
          --findings DIR    where inputs that break the game are kept (default fuzz-findings)
          --timeout S       seconds one input may take before it counts as a hang (default 120)
          --repeat FILE     run one kept input (NAME.input in the findings folder) again and say what it does
          --help            show this help
        """;

    public int Inputs { get; private set; } = 10000;

    public int Workers { get; private set; } = 4;

    public int Seed { get; private set; } = 1;

    public HashSet<string>? Targets { get; private set; }

    public string FindingsFolder { get; private set; } = Path.GetFullPath("fuzz-findings");

    public int TimeoutSeconds { get; private set; } = 120;

    public string? Repeat { get; private set; }

    public bool Help { get; private set; }

    public static FuzzOptions? Parse(string[] args, out string? error)
    {
        var o = new FuzzOptions();
        error = null;
        for (var i = 0; i < args.Length; i++)
        {
            // Moves the loop index along, so the loop does not see the value as an option of its
            // own. At the end of the arguments it returns null, which each caller turns into an
            // error.
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            // NumberStyles.None accepts digits only, so "-5", "+5" and " 5" fail, as do 0 and
            // numbers too large for an int.
            bool Positive(out int n) => int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out n) && n > 0;
            switch (args[i])
            {
                case "--inputs":
                    if (!Positive(out var n)) return Fail("--inputs needs a positive whole number", out error);
                    o.Inputs = n;
                    break;
                case "--workers":
                    if (!Positive(out var w) || w > 64) return Fail("--workers needs a whole number from 1 to 64", out error);
                    o.Workers = w;
                    break;
                case "--seed":
                    // Unlike the counts, a seed may be zero or negative.
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var s)) return Fail("--seed needs a whole number", out error);
                    o.Seed = s;
                    break;
                case "--targets":
                    var list = Next();
                    if (string.IsNullOrWhiteSpace(list)) return Fail("--targets needs a list of names", out error);
                    // "record, settings" becomes two trimmed names, and duplicates collapse. Names
                    // are case-sensitive and not checked here: the program ignores unknown ones
                    // and stops only if no target is left.
                    o.Targets = list.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).ToHashSet();
                    break;
                case "--findings":
                    var dir = Next();
                    if (string.IsNullOrWhiteSpace(dir)) return Fail("--findings needs a folder", out error);
                    o.FindingsFolder = Path.GetFullPath(dir);
                    break;
                case "--timeout":
                    if (!Positive(out var t)) return Fail("--timeout needs a positive number of seconds", out error);
                    o.TimeoutSeconds = t;
                    break;
                case "--repeat":
                    var file = Next();
                    // Checked at once, so a mistyped path fails here and not after the work folder
                    // has been set up.
                    if (string.IsNullOrWhiteSpace(file) || !File.Exists(file)) return Fail("--repeat needs a kept input file", out error);
                    o.Repeat = Path.GetFullPath(file);
                    break;
                case "--help" or "-h":
                    // Parsing goes on after this, so a bad option later in the line still gives an
                    // error instead of the help.
                    o.Help = true;
                    break;
                default:
                    return Fail($"unknown option '{args[i]}'", out error);
            }
        }
        return o;
    }

    /// <summary>
    /// Sets the message and returns null in one expression, so a failing case can leave Parse in a
    /// single statement.
    /// </summary>
    private static FuzzOptions? Fail(string message, out string error)
    {
        error = message;
        return null;
    }
}
