/*
 * Turns the argument list into one CommandLine object, or into null and a single error text. Parse
 * walks the arguments once from left to right, and its local function Value may move the walk on
 * by one to fetch an option's value. Each value is checked as it is read; after the walk the
 * combinations are checked, so the order of options on the line does not matter there. Whether a
 * file, level or scene exists is left to the commands that receive the object. The setters are
 * private, so an option stays as Parse left it.
 */
using System.Globalization;

namespace Gravemarch.Cli;

/// <summary>The program's options. Parsing never throws: a bad option yields an error text.</summary>
public sealed class CommandLine
{
    /// <summary>
    /// The closing quotes set the left margin: the eight spaces before them are cut from each line,
    /// and text indented by less would not compile. Parse does not read this text, so an option
    /// added to the switch has to be described here by hand.
    /// </summary>
    public const string Usage = """
        Usage: gravemarch [options]

          --help                 show this help and exit
          --version              print the version and exit
          --data-dir DIR         keep the player record, settings and logs in DIR
                                 (default: $XDG_DATA_HOME/Gravemarch and $XDG_CONFIG_HOME/Gravemarch;
                                 the GRAVEMARCH_DATA_DIR variable does the same)
          --seed N               seed the game's random numbers (a run repeats exactly)
          --headless             run without a window, at a fixed frame time
          --scene NAME           open the scene NAME instead of the loading scene
          --frames N             stop after N frames (headless runs stop after 600 by default)
          --level W-L            play level L of world W (from 1); saved progress is not changed by the choice
          --replay FILE          play a recorded input: { "holds": [[down, up], ...] } in seconds from the level's start;
                                 with --headless, print the outcome as one line of JSON
          --max-seconds N        with --replay or --runs, give up after N simulated seconds (default 300)
          --solve W-L|all        search for inputs that win level W-L with 3 stars and rate how hard it is; print
                                 one line of JSON and a summary. "all" rates every level and writes docs/levels.md
          --jobs N               with --solve, play N runs side by side (default: one per core)
          --runs FILE            with --headless --level W-L: play every input of FILE (one replay object per line,
                                 - for standard input) in this one process, printing one line of JSON each
          --window WIDTHxHEIGHT  open the window at this size (default 540x960)
          --fullscreen           open the window fullscreen (F11 toggles)
          --no-ads               show no advertisements in this run (the settings can turn them off for good)
          --screenshot FILE      write the last frame as a PNG and exit (use with --frames; default 60 frames)
          --exit-after-first-frame  open the window, show one frame, print "first frame shown: N" (N: microseconds
                                 since the Unix epoch) and exit; for timing the start-up
          --frame-stats          in the window, print the frames' CPU time (the game thread's, update + draw calls) and
                                 wall time: p50, p99 and worst of every 300 frames, and of the whole run (its first 60
                                 frames left out) at exit; the sending of each frame's last batch is timed apart
          --show SCREEN          in the window, bring SCREEN up the way a player reaches it, keep it up 6 s and exit; with
                                 --frame-stats, its entrance (first second) and the screen standing are reported
                                 apart ("Screen NAME: ..." lines). SCREEN: start, title, settings, store, quit, level-select,
                                 loading, closing, hud, pause, skins-shop, ad-notice, ad, lose, win, skin-offer,
                                 boss-list (tools/frames/screens measures them all)
          --reset-progress       remove the player record and exit (asks first unless --headless)
          --check [PATH]         load every content file under content/ (or PATH), print each problem with its
                                 file, object, component and field; exit 1 if there are any, 0 if none
        """;

    public bool Help { get; private set; }

    public bool Version { get; private set; }

    /// <summary>
    /// Null when the option is absent; GameLauncher hands it to DataPaths.Resolve as it is.
    /// </summary>
    public string? DataDir { get; private set; }

    /// <summary>
    /// Null rather than a default, because the default depends on the run: GameLauncher takes the
    /// tick count for an ordinary run and LevelSimulator.DEFAULT_SEED for --runs.
    /// </summary>
    public int? Seed { get; private set; }

    public bool Headless { get; private set; }

    /// <summary>
    /// Parse checks only that the name is not blank. When it is null, a headless run opens
    /// GameLauncher.FirstScene.
    /// </summary>
    public string? Scene { get; private set; }

    /// <summary>
    /// At least 1 when given. Null is kept apart from a number so that the kind of run can choose
    /// its own count, 600 for a plain headless one.
    /// </summary>
    public int? Frames { get; private set; }

    /// <summary>
    /// Holds the text as typed. Parse has tested its form, and LevelRunner parses it again to get
    /// the LevelId and then checks that the world and level exist.
    /// </summary>
    public string? Level { get; private set; }

    public string? Replay { get; private set; }

    /// <summary>
    /// Finite and above zero when given; LevelRunner puts LevelReplayRun.DEFAULT_MAX_SECONDS in
    /// place of null.
    /// </summary>
    public double? MaxSeconds { get; private set; }

    /// <summary>
    /// Holds 540 both by default and when --window asked for 540, so read WindowSizeGiven to tell
    /// the two apart. A given side lies between 90 and 16384.
    /// </summary>
    public int WindowWidth { get; private set; } = 540;

    public int WindowHeight { get; private set; } = 960;

    public bool Fullscreen { get; private set; }

    public bool NoAds { get; private set; }

    /// <summary>Whether --window chose the size (a kept window placement is then left alone).</summary>
    public bool WindowSizeGiven { get; private set; }

    public string? Screenshot { get; private set; }

    public bool ExitAfterFirstFrame { get; private set; }
    public bool FrameStats { get; private set; }

    public bool ResetProgress { get; private set; }

    /// <summary>The screen <c>--show</c> brings up (one of <see cref="ScreenTour.Names"/>).</summary>
    public string? Show { get; private set; }

    /// <summary>"all" or a level as W-L.</summary>
    public string? Solve { get; private set; }

    /// <summary>
    /// From 1 to 256 when given, and accepted only together with --solve.
    /// </summary>
    public int? Jobs { get; private set; }

    /// <summary>
    /// A file name, or "-" for standard input; Parse does not look whether the file exists.
    /// </summary>
    public string? Runs { get; private set; }

    /// <summary>
    /// Test this before CheckPath, which is null both without --check and with a --check that names
    /// no folder.
    /// </summary>
    public bool Check { get; private set; }

    /// <summary>The content folder <c>--check</c> checks; null for the game's own.</summary>
    public string? CheckPath { get; private set; }

    /// <summary>Parses the arguments; on failure returns null and a message naming the option.</summary>
    public static CommandLine? Parse(IReadOnlyList<string> args, out string? error)
    {
        // Filled in step by step and dropped on the first failure, so a caller never gets a
        // half-read set of options.
        var o = new CommandLine();
        error = null;
        // Value also advances i, so an option with a separate value takes two arguments in one
        // pass.
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            string? inline = null;
            var eq = a.IndexOf('=');
            // Splits "--seed=5" at index 6 into the name "--seed" and the value "5". Only the
            // first '=' counts, so a value may contain more of them. With "--=x" the index is 2
            // and the name would be empty; it stays whole and ends as an unknown option.
            if (a.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                inline = a[(eq + 1)..];
                a = a[..eq];
            }

            // Gives the value after '=' if there was one, else takes the next argument, else null.
            // Call it at most once per option, since a second call could swallow a further
            // argument.
            string? Value()
            {
                if (inline is not null) return inline;
                // An argument that starts with "--" is the next option, not a value, so
                // "--data-dir --headless" fails for want of a folder. A single dash passes, which
                // lets "--seed -5" and "--runs -" work. A value that itself starts with "--" has
                // to be joined with '='.
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                return null;
            }

            switch (a)
            {
                case "--help" or "-h":
                    o.Help = true;
                    break;
                case "--version":
                    o.Version = true;
                    break;
                case "--headless":
                    o.Headless = true;
                    break;
                case "--reset-progress":
                    o.ResetProgress = true;
                    break;
                case "--data-dir":
                    o.DataDir = Value();
                    // Covers a missing value (null) as well as an empty one, as in "--data-dir=".
                    if (string.IsNullOrWhiteSpace(o.DataDir)) return Fail("--data-dir needs a folder", out error);
                    break;
                case "--scene":
                    o.Scene = Value();
                    if (string.IsNullOrWhiteSpace(o.Scene)) return Fail("--scene needs a scene name", out error);
                    break;
                case "--seed":
                    // A missing value needs no test of its own, because TryParse returns false for
                    // null. The invariant culture makes the same text mean the same number on
                    // every machine; negative seeds are accepted.
                    if (!int.TryParse(Value(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed))
                    {
                        return Fail("--seed needs a whole number", out error);
                    }
                    o.Seed = seed;
                    break;
                case "--frames":
                    if (!int.TryParse(Value(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var frames) || frames < 1)
                    {
                        return Fail("--frames needs a positive whole number", out error);
                    }
                    o.Frames = frames;
                    break;
                case "--level":
                    o.Level = Value();
                    // Only the form is tested here, since no content is loaded yet. A well-formed
                    // level that the game lacks is refused later by LevelRunner.CheckLevel.
                    if (!Gravemarch.Level.LevelId.TryParse(o.Level, out _)) return Fail("--level needs a level as W-L, for example 1-3", out error);
                    break;
                case "--replay":
                    o.Replay = Value();
                    if (string.IsNullOrWhiteSpace(o.Replay)) return Fail("--replay needs a file", out error);
                    break;
                case "--max-seconds":
                    // Written as !(max > 0) because NaN parses as a double and each comparison
                    // with it is false; max <= 0 would let it through. IsFinite then refuses
                    // infinity, which as a limit would never be reached.
                    if (!double.TryParse(Value(), NumberStyles.Float, CultureInfo.InvariantCulture, out var max) || !(max > 0) || !double.IsFinite(max))
                    {
                        return Fail("--max-seconds needs a positive number of seconds", out error);
                    }
                    o.MaxSeconds = max;
                    break;
                case "--window":
                    if (!TryParseSize(Value(), out var w, out var h)) return Fail("--window needs a size like 540x960", out error);
                    (o.WindowWidth, o.WindowHeight) = (w, h);
                    o.WindowSizeGiven = true;
                    break;
                case "--solve":
                    o.Solve = Value();
                    // The word "all" is compared exactly, so "ALL" is tried as a level instead.
                    if (o.Solve != "all" && !Gravemarch.Level.LevelId.TryParse(o.Solve, out _))
                    {
                        return Fail("--solve needs a level as W-L, for example 1-4, or all", out error);
                    }
                    break;
                case "--jobs":
                    if (!int.TryParse(Value(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var jobs) || jobs is < 1 or > 256)
                    {
                        return Fail("--jobs needs a whole number from 1 to 256", out error);
                    }
                    o.Jobs = jobs;
                    break;
                case "--runs":
                    o.Runs = Value();
                    if (string.IsNullOrWhiteSpace(o.Runs)) return Fail("--runs needs a file, or - for standard input", out error);
                    break;
                case "--check":
                    o.Check = true;
                    o.CheckPath = Value();
                    // Null is fine and means the game's own content, so "--check --headless" reads
                    // as two options. Only an empty text, as from "--check=", is refused.
                    if (o.CheckPath is { Length: 0 }) return Fail("--check takes a content folder or nothing", out error);
                    break;
                case "--fullscreen":
                    o.Fullscreen = true;
                    break;
                case "--exit-after-first-frame":
                    o.ExitAfterFirstFrame = true;
                    break;
                case "--frame-stats":
                    // Refuses "--frame-stats=1" instead of dropping the value unseen. In
                    // "--frame-stats 1" the 1 is not consumed here, and the next pass reports it
                    // as an unknown option.
                    if (inline is not null) return Fail("--frame-stats takes no value", out error);
                    o.FrameStats = true;
                    break;
                case "--no-ads":
                    if (inline is not null) return Fail("--no-ads takes no value", out error);
                    o.NoAds = true;
                    break;
                case "--screenshot":
                    o.Screenshot = Value();
                    if (string.IsNullOrWhiteSpace(o.Screenshot)) return Fail("--screenshot needs a file name", out error);
                    break;
                case "--show":
                    o.Show = Value();
                    if (string.IsNullOrWhiteSpace(o.Show)) return Fail("--show needs a screen: " + string.Join(", ", ScreenTour.Names), out error);
                    // The name has to match one of ScreenTour.Names, and the message lists them so
                    // that the user can pick.
                    if (!ScreenTour.Names.Contains(o.Show)) return Fail($"--show knows no screen '{o.Show}'; it knows " + string.Join(", ", ScreenTour.Names), out error);
                    break;
                default:
                    // Quotes args[i] and not a, which may have lost its "=value" part. No case has
                    // called Value on this path, so i still points at the unknown argument.
                    return Fail($"unknown option '{args[i]}'", out error);
            }
        }
        // From here on options are checked against each other, which has to wait until all are
        // read: "--jobs 4 --solve all" must pass just as "--solve all --jobs 4" does. The first
        // check that fails decides the message.
        if (o.MaxSeconds is not null && o.Replay is null) return Fail("--max-seconds goes with --replay", out error);
        // Such a run ends by itself after one frame in the window, so a frame count, a screenshot
        // or a run without a window would contradict it.
        if (o.ExitAfterFirstFrame && (o.Headless || o.Screenshot is not null || o.Frames is not null))
        {
            return Fail("--exit-after-first-frame needs the window and goes without --frames and --screenshot", out error);
        }
        if (o.Jobs is not null && o.Solve is null) return Fail("--jobs goes with --solve", out error);
        // The refused options lead to runs other than the ordinary window. --level, --replay and
        // --show stay allowed, since they can play in the window.
        if (o.FrameStats && (o.Headless || o.Solve is not null || o.Runs is not null || o.Check || o.ResetProgress))
        {
            return Fail("--frame-stats measures the window's frames; it does not go with --headless, --solve, --runs, --check or --reset-progress", out error);
        }
        // The tour chooses its own way to the screen, so options that pick a scene, level or input
        // would compete with it. --frame-stats is left out of the list on purpose of use: the two
        // work together.
        if (o.Show is not null && (o.Headless || o.Solve is not null || o.Runs is not null || o.Check || o.ResetProgress || o.Level is not null
                || o.Replay is not null || o.Scene is not null || o.ExitAfterFirstFrame))
        {
            return Fail("--show brings its screen up in the window by itself; it does not go with --headless, --level, --replay, --scene, --solve, --runs, --check, --reset-progress or --exit-after-first-frame", out error);
        }
        // GameLauncher hands the run to SolveCommand before it looks at --runs, --level or
        // --replay, so without this refusal those would not get their own run and the user would
        // not be told.
        if (o.Solve is not null && (o.Runs is not null || o.Replay is not null || o.Level is not null))
        {
            return Fail("--solve names its own level; it does not go with --level, --replay or --runs", out error);
        }
        return o;
    }

    /// <summary>
    /// Accepts "540x960" and, through the lower-casing, "540X960". NumberStyles.None allows digits
    /// only, so "+540x960" and "540 x 960" fail. On false the out values may be partly set:
    /// "540x20" leaves 540 and 20 behind, so use them only after true.
    /// </summary>
    private static bool TryParseSize(string? text, out int width, out int height)
    {
        width = height = 0;
        var parts = text?.ToLowerInvariant().Split('x');
        return parts is { Length: 2 }
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= 90 and <= 16384 && height is >= 90 and <= 16384;
    }

    /// <summary>
    /// Sets the message and returns null in one expression, which keeps the two together: Parse
    /// returns null exactly when there is an error text.
    /// </summary>
    private static CommandLine? Fail(string message, out string error)
    {
        error = message;
        return null;
    }
}
