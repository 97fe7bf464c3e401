/*
 * Runs the two checker commands by calling their Run methods with in-memory readers and writers,
 * so the tests can compare exit codes, printed lines and error text without starting a process.
 * Arguments still go through CommandLine.Parse first, because some bad combinations are refused
 * there and others only by the command itself. Runs that write files are pointed at a TempFolder,
 * and the solve test copies the content there before it cuts the catalogue down.
 */
using System.Text.Json;
using Gravemarch.Cli;
using Gravemarch.Engine;
using Gravemarch.Engine.Content;
using Gravemarch.Game.Tests.Progress;
using Gravemarch.Level;
using Gravemarch.Level.Checker;

namespace Gravemarch.Game.Tests.Level.Checker;

/// <summary>gravemarch --runs and --solve, driven as the command line drives them.</summary>
public sealed class CheckerCommandTests
{
    /// <summary>
    /// Fails the test at once with the parser's own message when the arguments are refused. Tests
    /// that expect a refusal at parse time call CommandLine.Parse themselves.
    /// </summary>
    private static CommandLine Options(params string[] args)
    {
        var o = CommandLine.Parse(args, out var problem);
        Assert.True(o is not null, problem);
        return o;
    }

    [Fact]
    public void Runs_answer_every_line_in_order_and_a_bad_line_with_an_error()
    {
        var input = new StringReader("""
            {"holds":[[1.0,4.5]]}
            not json
            {"holds":[[1.0,300]],"maxSeconds":3,"stopAtFirstDeath":true}
            {"holds":[],"maxSeconds":-1}
            """);
        var output = new StringWriter();
        using var folder = new TempFolder();
        var options = Options("--headless", "--level", "1-2", "--runs", "-");
        var runtime = new RuntimeOptions { ContentRoot = ContentRoot.Find(), DataDirectory = folder.Path, ConfigDirectory = folder.Path, Seed = 0 };

        var code = RunsCommand.Run(options, runtime, input, output, new StringWriter());

        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Two lines failed, so the code is 1, although all four were answered.
        Assert.Equal(1, code);
        Assert.Equal(4, lines.Length);
        using var simulator = new LevelSimulator(new LevelId(1, 2));
        Assert.Equal(simulator.Run(new LevelReplay([(1.0, 4.5)])), RunLines.ParseResult(lines[0]));
        Assert.Contains("line 2: not valid JSON", lines[1]);
        // The hold would last until 300, so the limit of 3 seconds ends the run. The last argument
        // is the number of decimal places compared, not a tolerance.
        Assert.Equal(3, RunLines.ParseResult(lines[2]).Seconds, 1);
        Assert.Contains("line 4: \\u0022maxSeconds\\u0022 must be a positive number", lines[3]);
    }

    /// <summary>
    /// Both rows parse, one lacking the level and the other --headless, so the refusal with code 2
    /// comes from RunsCommand.
    /// </summary>
    [Theory]
    [InlineData("--headless", "--runs", "-")]
    [InlineData("--level", "1-1", "--runs", "-")]
    public void Runs_need_a_level_and_headless(params string[] args)
    {
        var errors = new StringWriter();
        var code = RunsCommand.Run(Options(args), new RuntimeOptions(), new StringReader(""), new StringWriter(), errors);
        Assert.Equal((2, true), (code, errors.ToString().Contains("--runs goes with --headless and --level W-L")));
    }

    /// <summary>
    /// Level numbers start at one, a job count of zero is refused, --jobs needs --solve, and
    /// --solve cannot be combined with --level.
    /// </summary>
    [Theory]
    [InlineData("--solve", "1-0")]
    [InlineData("--solve", "everything")]
    [InlineData("--solve", "1-1", "--jobs", "0")]
    [InlineData("--jobs", "4")]
    [InlineData("--solve", "1-1", "--level", "1-1")]
    public void Bad_solve_options_are_refused(params string[] args) => Assert.Null(CommandLine.Parse(args, out _));

    [Fact]
    public void Solving_every_level_prints_each_and_writes_the_table_of_levels()
    {
        using var repo = new TempFolder();
        var content = Path.Combine(repo.Path, "content");
        CopyFolder(ContentRoot.Find(), content);
        // Cuts the copied catalogue to one level, so that "all" solves only 1-1.
        File.WriteAllText(Path.Combine(content, "Worlds", "AllWorldsData.json"), """{ "type": "AllWorldsData", "worldDatas": [ "Worlds/World1" ] }""");
        File.WriteAllText(Path.Combine(content, "Worlds", "World1.json"), """{ "type": "WorldData", "WorldId": 1, "levels": [ "Levels/World1/Level01" ] }""");
        // The idea holds a pipe on purpose: unescaped, it would split the Markdown table cell
        // checked at the end.
        File.WriteAllText(Path.Combine(content, "Levels", "World1", "Level01.solution.json"), """{ "holds": [[1.0, 3.5]], "idea": "Hold to walk | release to stop" }""");
        var output = new StringWriter();
        var errors = new StringWriter();
        // Small limits keep the search and the measuring short. MaxHolds = 1 is also why a solved
        // level must report exactly one hold below.
        var cheap = new SolverOptions { Horizon = 1.5, MaxHolds = 1, Measure = new LevelMeasureOptions { SampleSize = 6, SampleHorizon = 10, WaitSeconds = 6, MaxSeconds = 20 } };

        var code = SolveCommand.Run(Options("--solve", "all", "--jobs", "2"), content, output, errors,
            (level, seed, root) => new ParallelRunPool(level, 2, seed, root), cheap, Path.Combine(repo.Path, "docs", "levels.md"));

        Assert.True(code == 0, errors.ToString());
        // Only the first printed line is parsed as JSON, as the output also carries plain text
        // such as the rating.
        using var json = JsonDocument.Parse(output.ToString().Split('\n')[0]);
        var r = json.RootElement;
        Assert.Equal(("1-1", true, 1), (r.GetProperty("level").GetString(), r.GetProperty("solved").GetBoolean(), r.GetProperty("holds").GetInt32()));
        Assert.InRange(r.GetProperty("window").GetDouble(), TimingWindow.HUMAN_SLACK * 2, 2 * TimingWindow.MAX_SHIFT);
        Assert.Equal(1.0, r.GetProperty("randomShare").GetDouble());
        Assert.Contains("rating", output.ToString());
        var table = File.ReadAllText(Path.Combine(repo.Path, "docs", "levels.md"));
        Assert.Contains("| 1-1 (boss) | none | 1 |", table);
        Assert.Contains("Hold to walk \\| release to stop", table);
    }

    /// <summary>
    /// 9-9 is a well-formed name and passes the parser, so the failure comes from looking it up in
    /// the catalogue.
    /// </summary>
    [Fact]
    public void Solving_a_level_that_does_not_exist_says_so()
    {
        var errors = new StringWriter();
        var code = SolveCommand.Run(Options("--solve", "9-9"), ContentRoot.Find(), new StringWriter(), errors);
        Assert.Equal((2, true), (code, errors.ToString().Contains("there is no level 9-9")));
    }

    /// <summary>
    /// Folders are made before files because File.Copy does not create missing parents. It also
    /// throws when the target file exists, so the destination must not already hold any of the same
    /// files.
    /// </summary>
    internal static void CopyFolder(string from, string to)
    {
        foreach (var dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }
}
