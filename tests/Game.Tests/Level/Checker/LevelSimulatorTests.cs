/*
 * Checks that a level run depends only on its level, seed and input, whichever way it is started.
 * The same recorded solutions go through LevelRunner and LevelSimulator, through one simulator
 * several times, and through a serial and a parallel pool, and the results must be equal. The last
 * test compares a full run with one cut off at its first death.
 */
using System.Text.Json;
using Gravemarch.Cli;
using Gravemarch.Engine;
using Gravemarch.Engine.Content;
using Gravemarch.Game.Tests.Progress;
using Gravemarch.Level;
using Gravemarch.Level.Checker;

namespace Gravemarch.Game.Tests.Level.Checker;

/// <summary>The in-process runner gives what the command line gives, run after run.</summary>
public sealed class LevelSimulatorTests
{
    /// <summary>
    /// Gives one row per level in the catalogue, so a newly listed level is tested without a change
    /// here, and fails if it has no readable solution.
    /// </summary>
    public static TheoryData<string> ShippedLevels()
    {
        var data = new TheoryData<string>();
        foreach (var world in LevelCatalogue.Read())
            foreach (var level in world) data.Add(level.Id.ToString());
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void A_recorded_solution_gives_the_same_outcome_in_process_as_on_the_command_line(string name)
    {
        LevelId.TryParse(name, out var id);
        var level = LevelCatalogue.Read().SelectMany(w => w).Single(l => l.Id == id);
        var file = ShippedLevel.SolutionFile(ContentRoot.Find(), level.Path);
        Assert.True(level.Solution is not null, level.SolutionProblem);

        using var folder = new TempFolder();
        // Seed 0 is used here, in the runtime options and in the simulator below; the comparison
        // means something only while they agree.
        var options = CommandLine.Parse(["--headless", "--seed", "0", "--level", name, "--replay", file, "--data-dir", folder.Path], out var problem)!;
        Assert.True(options is not null, problem);
        var (data, config) = DataPaths.Resolve(GravemarchGame.Instance.Product, options.DataDir);
        var output = new StringWriter();
        var code = LevelRunner.Run(options, new RuntimeOptions { ContentRoot = ContentRoot.Find(), DataDirectory = data, ConfigDirectory = config, Seed = 0 }, output, new StringWriter());
        Assert.Equal(0, code);

        using var simulator = new LevelSimulator(id, seed: 0);
        var first = simulator.Run(level.Solution);
        // Compares the printed JSON, so any field that ToJson writes must match. Trim drops the
        // line ending of the command's output.
        Assert.Equal(output.ToString().Trim(), first.ToJson());
    }

    [Fact]
    public void Runs_on_one_simulator_do_not_leak_into_each_other()
    {
        // Catalogue indexes start at zero and level names at one, so [0][3] is level 1-4.
        var solution = LevelCatalogue.Read()[0][3].Solution!;
        using var simulator = new LevelSimulator(new LevelId(1, 4));
        var before = simulator.Run(solution);
        // A hold that lasts until 300 ends differently from the solution, so state left behind by
        // it could show in the third run.
        var other = simulator.Run(new LevelReplay([(1.0, 300.0)]));
        var after = simulator.Run(solution);

        Assert.Equal(before, after);
        Assert.NotEqual(before.Outcome, other.Outcome);
        Assert.Equal(3, simulator.Runs);
    }

    [Fact]
    public void Runs_side_by_side_on_threads_give_what_one_after_another_gives()
    {
        var level = LevelCatalogue.Read()[0][3];
        var inputs = RandomInputs.Sample(12, 20).Append(level.Solution!).Select(i => new LevelRunRequest(i, 30)).ToList();
        using var serial = new SerialRunPool(level.Id);
        using var parallel = new ParallelRunPool(level.Id, 4);

        // Sequences are compared in order, so the parallel pool must return results in the order
        // of the requests, whichever thread finishes first.
        Assert.Equal(serial.RunAll(inputs), parallel.RunAll(inputs));
        Assert.Equal(inputs.Count, parallel.Runs);
    }

    [Fact]
    public void A_run_that_stops_at_the_first_death_says_when_it_came()
    {
        using var simulator = new LevelSimulator(new LevelId(1, 4));
        var full = simulator.Run(new LevelReplay([(1.0, 300.0)]));
        var cut = simulator.Run(new LevelReplay([(1.0, 300.0)]), stopAtFirstDeath: true);

        Assert.NotNull(full.FirstDeath);
        // Stopping early may change the outcome and length, but the first death must come at the
        // same moment as in the full run.
        Assert.Equal((LevelRunResult.DIED, full.FirstDeath), (cut.Outcome, cut.FirstDeath));
        Assert.True(cut.Seconds <= full.Seconds);
        Assert.False(cut.ThreeStars);
    }
}
