using System.Diagnostics;
using Gravemarch.Engine;

namespace Gravemarch.Engine.Tests.Platform;

/// <summary>The player's files under crashes, full disks and broken text: nothing lost, nothing thrown.</summary>
public sealed class FileSafetyTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("gm-files-").FullName;

    public void Dispose()
    {
        try
        {
            Directory.Delete(dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private string FileIn(string name) => Path.Combine(dir, name);

    public static TheoryData<string, float, string> SettingsTexts => new()
    {
        // A repeated key keeps the last value, as an editor's eye reads the file.
        { """{"MusicVolume":1,"MusicVolume":0.5}""", 0.5f, "MusicVolume" },
        { """{"EffectsVolume":0.2,"MusicVolume":0.3,"EffectsVolume":0.4,"MusicVolume":0.25}""", 0.25f, "EffectsVolume" },
    };

    [Theory]
    [MemberData(nameof(SettingsTexts))]
    public void A_settings_file_with_a_repeated_key_loads_and_says_which_key(string text, float music, string repeated)
    {
        File.WriteAllText(FileIn(SettingsStore.FileName), text);
        using var log = Log.Capture();

        using (new HeadlessHost(RuntimeOptions.ForDirectory(dir)))
        {
            Assert.Equal(music, SettingsStore.GetFloat("MusicVolume", 1f));
        }

        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains($"'{repeated}'"));
    }

    [Fact]
    public void Settings_problems_reach_the_log_file()
    {
        File.WriteAllText(FileIn(SettingsStore.FileName), "[1, 2");

        using (new HeadlessHost(RuntimeOptions.ForDirectory(dir)))
        {
        }

        var logText = File.ReadAllText(Path.Combine(dir, "logs", ProductInfo.Unnamed.LogFile));
        Assert.Contains("could not be read", logText);
    }

    [Fact]
    public void A_log_on_a_full_disk_neither_throws_on_writing_nor_on_closing()
    {
        if (!File.Exists("/dev/full")) return;
        var sink = new FileLogSink("/dev/full");
        // On the test's own run: a process-wide sink would take the lines of every test running beside this one.
        using (var host = new HeadlessHost(RuntimeOptions.ForDirectory(dir)))
        {
            host.Runtime.AddLogSink(sink);
            Log.Error(new string('x', 10_000));
            host.Runtime.RemoveLogSink(sink);
        }

        var closing = Record.Exception(sink.Dispose);

        Assert.Null(closing);
        // Another thread may still hold the list the sink was in when it closed: its line is dropped, not thrown.
        Assert.Null(Record.Exception(() => sink.Write(new LogLine(LogLevel.Error, "late"))));
    }

    [Fact]
    public void An_atomic_write_syncs_the_new_file_and_then_its_folder_after_the_rename()
    {
        var steps = new List<(AtomicWriteStep Step, string Path)>();
        AtomicFile.Step = (step, path) => steps.Add((step, path));
        try
        {
            AtomicFile.WriteAllText(FileIn("a.json"), "{}");
        }
        finally
        {
            AtomicFile.Step = null;
        }

        Assert.Equal([AtomicWriteStep.TempPartlyWritten, AtomicWriteStep.TempWritten, AtomicWriteStep.TempSynced, AtomicWriteStep.Renamed, AtomicWriteStep.FolderSynced],
            steps.Select(s => s.Step));
        Assert.Equal(dir, steps[^1].Path);
        Assert.Equal("{}", File.ReadAllText(FileIn("a.json")));
    }

    [Fact]
    public void Start_up_removes_stale_temp_files_of_dead_runs_only()
    {
        var dead = DeadProcessId();
        var stale = new[] { $".userPreferences.dat.{dead}.tmp", $".settings.json.{dead}.tmp" };
        var kept = new[]
        {
            $".userPreferences.dat.{Environment.ProcessId}.tmp", // a write of this very run
            "userPreferences.dat",
            "notes.tmp",                                          // not our pattern
            $"userPreferences.dat.{dead}.tmp",                    // not hidden: not ours
            ".settings.json.abc.tmp",
        };
        foreach (var name in stale.Concat(kept)) File.WriteAllText(FileIn(name), "x");

        var removed = AtomicFile.RemoveStaleTemps(dir);

        Assert.Equal(stale.Order(), removed.Select(Path.GetFileName).Order());
        Assert.Equal(kept.Order(), Directory.GetFiles(dir).Select(p => Path.GetFileName(p)!).Order());
        Assert.Empty(AtomicFile.RemoveStaleTemps(Path.Combine(dir, "missing")));
    }

    [Fact]
    public void A_process_is_running_while_it_lives_whoever_owns_it()
    {
        using var sleeper = Process.Start(new ProcessStartInfo("sleep", "30") { UseShellExecute = false })!;
        try
        {
            Assert.True(AtomicFile.IsRunning(sleeper.Id));
            Assert.True(AtomicFile.IsRunning(Environment.ProcessId));
            // The first process of the system is another user's as often as not; it is running all the same.
            Assert.True(AtomicFile.IsRunning(1));
        }
        finally
        {
            sleeper.Kill();
            sleeper.WaitForExit();
        }
        Assert.False(AtomicFile.IsRunning(DeadProcessId()));
        Assert.False(AtomicFile.IsRunning(0));
        Assert.False(AtomicFile.IsRunning(-1));
    }

    // A process that has exited, so its id names no live process (until the system reuses it).
    private static int DeadProcessId()
    {
        using var p = Process.Start(new ProcessStartInfo("true") { UseShellExecute = false })!;
        p.WaitForExit();
        return p.Id;
    }
}
