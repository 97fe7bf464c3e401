/*
 * Plays recorded level replays through the command line's own path, in this process: the parser
 * reads the options, DataPaths picks the folders, and LevelRunner.Run writes to captured output
 * and error text. Each test judges the exit code, that text and the files left in a temporary data
 * folder. Runs within one test share that folder, so a later run sees what an earlier one saved.
 * Input that must be turned down before play is also given straight to the parser or to
 * LevelReplay.
 */
using System.Text.Json;
using Gravemarch.Cli;
using Gravemarch.Engine;
using Gravemarch.Engine.Content;
using Gravemarch.Game.Tests.Progress;
using Gravemarch.Level;

namespace Gravemarch.Game.Tests.Level;

/// <summary>The command line's level replays: one line of JSON, exit codes, and what is saved.</summary>
public sealed class LevelRunnerTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// The 0 is a fixed part of the name, so this works for levels 1 to 9 of world 1: 2 gives
    /// Level02.solution.json, but 10 would give Level010.solution.json.
    /// </summary>
    private static string Solution(int level) => Path.Combine(ContentRoot.Find(), "Levels", "World1", $"Level0{level}.solution.json");

    private (int Code, string Output, string Errors) Run(params string[] args) => RunIn(null, args);

    /// <summary>
    /// Puts --data-dir with the test's own folder before the given arguments, so that saves land
    /// there and go away with it. The scratch root is handed on as it is; Run passes null.
    /// </summary>
    private (int Code, string Output, string Errors) RunIn(string? scratchRoot, params string[] args)
    {
        var options = CommandLine.Parse(["--data-dir", folder.Path, .. args], out var problem);
        // A refused option fails the test here with the parser's message, so tests that expect a
        // refusal by the parser must call it directly.
        Assert.True(options is not null, problem);
        var (data, config) = DataPaths.Resolve(GravemarchGame.Instance.Product, options.DataDir);
        // The seed is fixed so that chance does not make one run of a test differ from the next.
        var runtime = new RuntimeOptions { ContentRoot = ContentRoot.Find(), DataDirectory = data, ConfigDirectory = config, Seed = 1 };
        var output = new StringWriter();
        var errors = new StringWriter();
        var code = LevelRunner.Run(options, runtime, output, errors, scratchRoot: scratchRoot);
        return (code, output.ToString(), errors.ToString());
    }

    [Fact]
    public void A_chosen_level_replays_to_one_line_of_json_and_leaves_the_saved_progress_alone()
    {
        var (code, output, _) = Run("--headless", "--level", "1-2", "--replay", Solution(2));

        Assert.Equal(0, code);
        // The closing line break would leave an empty last piece; dropping empty pieces makes one
        // line of output count as one.
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        using var doc = JsonDocument.Parse(lines[0]);
        var r = doc.RootElement;
        // Three alive out of three spawned: the recorded solution must lose nobody.
        Assert.Equal(("1-2", "won", 3, 3, 3), (r.GetProperty("level").GetString(), r.GetProperty("outcome").GetString(),
            r.GetProperty("stars").GetInt32(), r.GetProperty("alive").GetInt32(), r.GetProperty("spawned").GetInt32()));
        Assert.InRange(r.GetProperty("seconds").GetDouble(), 1, 20);
        // The folder started empty, so a file found here could only have been saved by this run.
        Assert.False(File.Exists(folder.File("userPreferences.dat")));
        Assert.False(File.Exists(folder.File("levelRecords.json")));
    }

    [Fact]
    public void Without_a_level_the_run_starts_at_the_loading_scene_and_saves_as_the_game_does()
    {
        // With no --level the saved progress picks the level, and an empty folder means 1-1.
        var (code, output, _) = Run("--headless", "--replay", Solution(1));
        Assert.Equal(0, code);
        Assert.Contains("\"level\":\"1-1\",\"outcome\":\"won\"", output);
        Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // The win also keeps the level's best, as the game does.
        Assert.Equal(3, new Gravemarch.Front.LevelRecordsFile(folder.File("levelRecords.json")).Read()[new Gravemarch.Level.LevelId(1, 1)].Stars);

        (code, output, _) = Run("--headless", "--replay", Solution(2));
        // Level 1-2 comes up only because the first run's win was saved in the shared folder.
        Assert.Contains("\"level\":\"1-2\",\"outcome\":\"won\"", output);
    }

    [Fact]
    public void A_run_that_never_finishes_times_out_after_the_given_seconds()
    {
        var empty = folder.File("nothing.json");
        // An empty list is a valid replay that never presses the pointer, so the crowd is not sent
        // off and only the time limit ends the run.
        File.WriteAllText(empty, "{ \"holds\": [] }");
        var (code, output, _) = Run("--headless", "--level", "1-1", "--replay", empty, "--max-seconds", "4");
        // Running out of time is a result and not an error, so the exit code is still 0 and the
        // outcome field tells the two apart.
        Assert.Equal(0, code);
        Assert.Contains("\"outcome\":\"timeout\"", output);
        // This matches the start of the number, so 4.02 would pass as well as 4.
        Assert.Contains("\"seconds\":4", output);
    }

    /// <summary>
    /// These arguments are well formed and get past the parser; the run itself refuses them. 7-1 is
    /// a proper level name, for example, but no such level is found.
    /// </summary>
    [Theory]
    [InlineData("there is no level 7-1", "--headless", "--level", "7-1")]
    [InlineData("there is no level 1-99", "--headless", "--level", "1-99")]
    [InlineData("bad replay file", "--headless", "--level", "1-1", "--replay", "missing.json")]
    public void Bad_levels_files_and_options_exit_with_two_and_say_why(string message, params string[] args)
    {
        var (code, output, errors) = Run(args);
        Assert.Equal(2, code);
        // Reasons go to the error text alone, so whoever reads the output as JSON never meets a
        // message there.
        Assert.Equal("", output);
        Assert.Contains(message, errors);
    }

    /// <summary>
    /// These never reach a run: a level that is not two numbers, a world 0, a negative time and a
    /// --replay with no value each make the parser return null.
    /// </summary>
    [Theory]
    [InlineData("--level", "abc")]
    [InlineData("--level", "0-1")]
    [InlineData("--max-seconds", "-3")]
    [InlineData("--replay")]
    public void Malformed_level_options_are_refused_by_the_parser(params string[] args)
        => Assert.Null(CommandLine.Parse(args, out _));

    [Fact]
    public void A_replay_file_over_the_size_limit_is_refused_before_it_is_read_whole()
    {
        var big = folder.File("big.json");
        // Valid JSON padded with spaces to 15 bytes over the limit, so its size is the one thing
        // that can get it refused.
        File.WriteAllText(big, "{ \"holds\": [] }" + new string(' ', LevelReplay.MAX_FILE_BYTES));

        Assert.Null(LevelReplay.Load(big, out var error));
        Assert.Contains("larger than", error);
        // This device has no end and reports no length, so a check of the reported length alone
        // would let it through and the read would not stop. Systems without it skip the step.
        if (File.Exists("/dev/zero")) Assert.Null(LevelReplay.Load("/dev/zero", out _));
        // An ordinary solution must still load, which shows that the limit does not refuse
        // everything.
        Assert.NotNull(LevelReplay.Load(Solution(1), out _));
    }

    [Fact]
    public void A_killed_level_run_leaves_no_copy_of_the_data_folder_behind_after_the_next_run()
    {
        // A scratch folder of this test's own: level runs of other tests beside it leave their copies elsewhere.
        var scratchRoot = Directory.CreateDirectory(folder.File("scratch")).FullName;
        // A copy's name is the prefix, the id of the process that made it, and a random part. The
        // id is how a later run can tell that the owner is gone.
        var dead = Path.Combine(scratchRoot, $"{LevelRunner.SCRATCH_PREFIX}{DeadProcessId()}-{Guid.NewGuid():N}");
        // This test's own process is still running, so a copy under its id must be kept.
        var living = Path.Combine(scratchRoot, $"{LevelRunner.SCRATCH_PREFIX}{Environment.ProcessId}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dead);
        Directory.CreateDirectory(living);
        // A file at the top and another in a subfolder: the removal has to go all the way down.
        File.WriteAllText(Path.Combine(dead, "userPreferences.dat"), "record");
        Directory.CreateDirectory(Path.Combine(dead, "logs"));
        File.WriteAllText(Path.Combine(dead, "logs", "game.log"), "log");
        // Links in a copy are removed, never what they point at.
        var outside = Directory.CreateDirectory(folder.File("outside")).FullName;
        File.WriteAllText(Path.Combine(outside, "keep.txt"), "keep");
        Directory.CreateSymbolicLink(Path.Combine(dead, "linked-folder"), outside);
        File.CreateSymbolicLink(Path.Combine(dead, "linked-file"), Path.Combine(outside, "keep.txt"));

        var (code, _, _) = RunIn(scratchRoot, "--headless", "--level", "1-1", "--replay", Solution(1));

        Assert.Equal(0, code);
        Assert.False(Directory.Exists(dead));
        // The file can still be read after both links to it, direct and through its folder, were
        // removed with the copy.
        Assert.Equal("keep", File.ReadAllText(Path.Combine(outside, "keep.txt")));
        // The run's own copy is gone; the copy of a run still going (this process) is left alone.
        Assert.Equal([living], Directory.GetDirectories(scratchRoot));
    }

    /// <summary>
    /// Gives the id of a process that has surely ended, by starting the system's "true" command,
    /// which exits at once. The test needs that command on the path.
    /// </summary>
    private static int DeadProcessId()
    {
        using var p = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("true") { UseShellExecute = false })!;
        // Without this wait the process could still be running when the cleanup looks for it.
        p.WaitForExit();
        return p.Id;
    }

    /// <summary>
    /// A null problem means the text must be accepted. Otherwise the message must name the fault,
    /// counting holds from 1: [3, 1] ends before it starts, and [2, 4] begins while [0, 3] is still
    /// on.
    /// </summary>
    [Theory]
    [InlineData("{ \"holds\": [[0.0, 3.2], [4.5, 9.0]] }", null)]
    [InlineData("{ \"idea\": \"wait for the saw\", \"holds\": [[0.0, 3.2], [4.5, 9.0]] }", null)]
    [InlineData("{ \"holds\": [] }", null)]
    [InlineData("{ \"holds\": [[3, 1]] }", "hold 1 must go down")]
    [InlineData("{ \"holds\": [[0, 3], [2, 4]] }", "hold 2 starts before hold 1 ends")]
    [InlineData("{ \"holds\": [[0]] }", "hold 1 must be a pair")]
    [InlineData("{ \"presses\": [] }", "needs a \"holds\" list")]
    [InlineData("[1, 2", "not valid JSON")]
    public void Replay_files_are_checked_before_they_are_played(string json, string? problem)
    {
        var replay = Gravemarch.Level.LevelReplay.Parse(json, out var error);
        if (problem is null)
        {
            Assert.NotNull(replay);
            // Of the accepted texts, those with two holds contain 4.5 and the other has none, so
            // the text itself tells the expected count.
            Assert.Equal(json.Contains("4.5") ? 2 : 0, replay.Holds.Count);
        }
        else
        {
            Assert.Null(replay);
            Assert.Contains(problem, error);
        }
    }
}
