/*
 * Drives one chain of game processes against one data folder and judges the folder after each. Run
 * picks the next level from the last accepted record and a way to end the run; PlayOnce starts the
 * child, waits for its end, sorts the outcome into the shared totals and calls the checks. The
 * checks must follow the child's exit, as they read the files it writes. A record that passes
 * becomes the base for the next run, while a broken or wrong one makes the worker start over with
 * an empty folder.
 */
using System.Diagnostics;
using System.Globalization;
using Gravemarch.Engine;
using Gravemarch.Progress;

namespace Gravemarch.CrashTest;

/// <summary>
/// Plays the campaign from a new record in its own data folder, one level per run, and kills runs: at the
/// N-th write step (N counting up until a run finishes without reaching it, then starting again at 1) or
/// at a random moment. After every run the folder is checked against what the won levels must have paid.
/// </summary>
internal sealed class Worker
{
    private readonly int index;
    private readonly CrashTestOptions options;
    private readonly Campaign campaign;
    private readonly Totals totals;
    private readonly Random rng;
    private readonly string data;
    /// <summary>
    /// The last record that passed the checks, or null when the campaign has none yet. The next
    /// level and the allowed progress are both measured from it.
    /// </summary>
    private PlayerData? previous;
    /// <summary>
    /// How far into the log CheckLog has read, in bytes, so that an old error is not counted again
    /// after each run.
    /// </summary>
    private long logOffset;
    /// <summary>
    /// Left alone by NewRecord, so the sweep over the write steps goes on across campaigns.
    /// </summary>
    private int stepCursor = 1;

    // Write steps and wall time of the last run that finished, to aim the next kills within a run.
    private int stepsPerRun = 30;
    private int runMs = 600;

    public Worker(int index, CrashTestOptions options, Campaign campaign, Totals totals)
    {
        this.index = index;
        this.options = options;
        this.campaign = campaign;
        this.totals = totals;
        // Gives each worker its own sequence of choices: seed 2 and worker 3 make 2003. The moment
        // a random kill lands still depends on the machine.
        rng = new Random(options.Seed * 1000 + index);
        data = Path.Combine(options.WorkFolder, "w" + index.ToString(CultureInfo.InvariantCulture));
    }

    private string LogPath => Path.Combine(data, "logs", "gravemarch.log");

    public void Run()
    {
        NewRecord();
        // The target is shared and looked at only between runs. Workers already in a run when it
        // is reached may add their kills, so the total can pass it by up to the number of workers
        // less one.
        while (Volatile.Read(ref totals.Kills) < options.Kills)
        {
            // The number of levels won doubles as the index of the next level: after 3 wins,
            // Levels[3] is played. It must be checked against the count before it is used as an
            // index.
            var won = previous?.currentAbsoluteLevel ?? 0;
            if (won >= campaign.Levels.Count || previous?.allLevelsCompleted == true)
            {
                Interlocked.Increment(ref totals.Campaigns);
                NewRecord();
                won = 0;
            }
            var level = campaign.Levels[won];
            var roll = rng.NextDouble();
            // About 40% of runs get a step kill, 35% a random one and 25% are left to finish.
            // Finished runs also refresh stepsPerRun and runMs, which aim the later kills.
            var mode = roll < 0.4 ? Mode.Step : roll < 0.75 ? Mode.Random : Mode.Clean;
            PlayOnce(level, mode);
        }
    }

    private enum Mode
    {
        Step,
        Random,
        Clean,
    }

    private void NewRecord()
    {
        if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        Directory.CreateDirectory(data);
        previous = null;
        // The log was deleted with the folder, so reading must begin at its start again.
        logOffset = 0;
    }

    private void PlayOnce(CampaignLevel level, Mode mode)
    {
        Interlocked.Increment(ref totals.Runs);
        var start = ChildStart(level);
        if (mode == Mode.Step)
        {
            // Step by step through a run's writes, then round again, so every step of every kind of run is hit.
            if (stepCursor > stepsPerRun) stepCursor = 1;
            start.Environment[AtomicFile.KillAtStepVariable] = stepCursor.ToString(CultureInfo.InvariantCulture);
        }
        var clock = Stopwatch.StartNew();
        using var child = Process.Start(start)!;
        // Both pipes are drained while the child runs; a child that fills an unread pipe would
        // block and look like a hang.
        var stderr = child.StandardError.ReadToEndAsync();
        var stdout = child.StandardOutput.ReadToEndAsync();
        var killedByUs = false;
        // The delay may exceed the last run time by a tenth, so late moments are reached too: with
        // 600 ms it is drawn from 0 to 660, unless MaxDelayMs is lower. A child that ends before
        // the delay is not killed and is judged below by its exit code.
        if (mode == Mode.Random && !child.WaitForExit(rng.Next(0, Math.Min(options.MaxDelayMs, runMs * 11 / 10) + 1)))
        {
            child.Kill();
            killedByUs = true;
        }
        if (!child.WaitForExit(120_000))
        {
            child.Kill();
            child.WaitForExit();
            totals.Fault(ref totals.Crashes, $"w{index}: a run of {Name(level)} did not end within two minutes");
        }
        child.WaitForExit();
        var errors = stderr.Result;
        var killedAtStep = errors.Contains("killed at write step", StringComparison.Ordinal);
        var check = DataFolderCheck.Run(data, campaign.Key);

        // The order of these cases matters. A killed child does not exit with 0, so both kinds of
        // kill must be recognised before the exit code is read, or each would count as a crash.
        if (killedAtStep)
        {
            Interlocked.Increment(ref totals.Kills);
            Interlocked.Increment(ref totals.StepKills);
            // A step kill counts as mid-write unless the child names FolderSynced as the step.
            // Random kills have no step to name, so a leftover temporary file is their evidence.
            if (!errors.Contains("(" + nameof(AtomicWriteStep.FolderSynced), StringComparison.Ordinal)) Interlocked.Increment(ref totals.MidWrite);
            stepCursor++;
        }
        else if (killedByUs)
        {
            Interlocked.Increment(ref totals.Kills);
            Interlocked.Increment(ref totals.RandomKills);
            if (check.Temps.Count > 0) Interlocked.Increment(ref totals.MidWrite);
        }
        else if (child.ExitCode == 0)
        {
            runMs = (int)clock.ElapsedMilliseconds;
            var steps = System.Text.RegularExpressions.Regex.Match(errors, @"crashtest child: (\d+) write steps");
            if (steps.Success) stepsPerRun = Math.Max(1, int.Parse(steps.Groups[1].Value, CultureInfo.InvariantCulture));
            // A temporary file is expected after a kill but a fault after a normal exit.
            if (check.Temps.Count > 0)
                totals.Fault(ref totals.UncleanStarts, $"w{index}: a finished run of {Name(level)} left {string.Join(", ", check.Temps)}");
        }
        else
        {
            totals.Fault(ref totals.Crashes, $"w{index}: {Name(level)} exited with {child.ExitCode}: {Tail(errors)}");
        }

        foreach (var broken in check.Broken) totals.Fault(ref totals.BrokenFiles, $"w{index}: after {Name(level)}: {broken}");
        foreach (var copy in check.DamagedCopies) totals.Fault(ref totals.BrokenFiles, $"w{index}: after {Name(level)}: a damaged record was moved aside as {copy}");
        CheckLog(level);
        // A record that is damaged or was moved aside gives no base to compare with, so the
        // progress check is skipped and the campaign restarts.
        if (check.Broken.Count > 0 || check.DamagedCopies.Count > 0)
        {
            NewRecord();
            return;
        }
        var faults = totals.Faults;
        CheckProgress(level, check.Record);
        if (totals.Faults != faults)
        {
            // One wrong record is one fault: start the campaign again rather than count it on every run.
            NewRecord();
            return;
        }
        // Still null when a kill came before the first save of a campaign; the same first level is
        // then played again.
        if (check.Record is not null) previous = check.Record;
    }

    /// <summary>
    /// Compares the record with the one before the run and with what the campaign pays for that
    /// many wins. A killed run may or may not have saved its win, so from 4 levels won both 4 and 5
    /// are right, 3 is a backward step and 6 a double count. The run counter may likewise stay or
    /// rise by one.
    /// </summary>
    private void CheckProgress(CampaignLevel level, PlayerData? now)
    {
        var at = $"w{index}: after {Name(level)}";
        if (now is null)
        {
            if (previous is not null) totals.Fault(ref totals.BackwardSteps, at + ": the player record is gone");
            return;
        }
        var before = previous ?? new PlayerData();
        var won = now.currentAbsoluteLevel;
        if (won < before.currentAbsoluteLevel)
            totals.Fault(ref totals.BackwardSteps, $"{at}: levels won went from {before.currentAbsoluteLevel} back to {won}");
        else if (won > before.currentAbsoluteLevel + 1)
            totals.Fault(ref totals.DoubleCounts, $"{at}: levels won jumped from {before.currentAbsoluteLevel} to {won}");
        // Leaves before the lookups below, which are meant for a number of wins the campaign can
        // have.
        if (won > campaign.Levels.Count)
        {
            totals.Fault(ref totals.DoubleCounts, $"{at}: {won} levels won of {campaign.Levels.Count}");
            return;
        }
        Compare(at, "stars", now.starsCount, campaign.StarsAfter(won));
        Compare(at, "money", now.money, campaign.MoneyAfter(won));
        if (now.gameRuns < before.gameRuns)
            totals.Fault(ref totals.BackwardSteps, $"{at}: runs counted went from {before.gameRuns} back to {now.gameRuns}");
        else if (now.gameRuns > before.gameRuns + 1)
            totals.Fault(ref totals.DoubleCounts, $"{at}: one run counted {now.gameRuns - before.gameRuns} times");
        // While levels remain, the record must point at the next one and not be marked complete.
        // After the last win its own world and level are put into the expected value, so only the
        // completion mark is really compared.
        var position = won < campaign.Levels.Count
            ? (campaign.Levels[won].World, campaign.Levels[won].Index, false)
            : (now.currentWorld, now.currentLevel, true);
        if ((now.currentWorld, now.currentLevel, now.allLevelsCompleted) != position)
            totals.Fault(ref totals.BackwardSteps, $"{at}: the record points at world {now.currentWorld} level {now.currentLevel + 1} " +
                $"(all done: {now.allLevelsCompleted}) after {won} levels won");
    }

    /// <summary>
    /// Exact comparison without a tolerance: too much counts as paid twice, too little as lost
    /// progress.
    /// </summary>
    private void Compare(string at, string what, float actual, float expected)
    {
        if (actual > expected) totals.Fault(ref totals.DoubleCounts, $"{at}: {what} {actual}, but the levels won pay {expected}");
        else if (actual < expected) totals.Fault(ref totals.BackwardSteps, $"{at}: {what} {actual}, but the levels won pay {expected}");
    }

    // Every start after a kill must be clean: no error in the log, whatever the kill left behind.
    private void CheckLog(CampaignLevel level)
    {
        if (!File.Exists(LogPath)) return;
        using var stream = new FileStream(LogPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        // A log shorter than the saved offset has been replaced or cut, so it is read from the
        // beginning.
        if (stream.Length < logOffset) logOffset = 0;
        stream.Seek(logOffset, SeekOrigin.Begin);
        using var reader = new StreamReader(stream);
        var text = reader.ReadToEnd();
        logOffset = stream.Length;
        foreach (var line in text.Split('\n'))
        {
            if (line.Contains(" ERROR ", StringComparison.Ordinal))
                totals.Fault(ref totals.UncleanStarts, $"w{index}: {Name(level)}: the log says: {line.Trim()}");
        }
    }

    private ProcessStartInfo ChildStart(CampaignLevel level)
    {
        var exe = Environment.ProcessPath!;
        var start = new ProcessStartInfo(exe)
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        // Under the dotnet host the process path is the host itself, which needs the assembly as
        // its first argument. Otherwise the executable is this program.
        if (Path.GetFileNameWithoutExtension(exe) == "dotnet") start.ArgumentList.Add(typeof(Worker).Assembly.Location);
        foreach (var a in new[] { "--child", "--headless", "--seed", "1", "--data-dir", data, "--replay", level.Solution })
            start.ArgumentList.Add(a);
        // The child inherits the parent's environment. A kill step left there would end random and
        // clean runs too, and PlayOnce sets it again for step runs only.
        start.Environment.Remove(AtomicFile.KillAtStepVariable);
        start.Environment.Remove(GravemarchGame.Instance.Product.DataDirVariable);
        return start;
    }

    private static string Name(CampaignLevel level) => $"level {level.World}-{level.Index + 1}";

    /// <summary>
    /// Keeps the end of the output, where the cause of a crash usually stands, on one line and at
    /// most 300 characters plus the ellipsis.
    /// </summary>
    private static string Tail(string text)
    {
        var t = text.Trim().ReplaceLineEndings(" | ");
        return t.Length <= 300 ? t : "…" + t[^300..];
    }
}
