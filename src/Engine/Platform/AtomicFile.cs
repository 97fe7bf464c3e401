using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;

namespace Gravemarch.Engine;

/// <summary>
/// Replaces a file so that a crash or a power cut leaves either the old or the new content, never a mix:
/// the bytes go to a hidden temporary file beside the target (".NAME.PID.tmp"), are synced to disk, the
/// temporary file is renamed over the target and the folder is synced so the new name survives too.
/// </summary>
public static partial class AtomicFile
{
    /// <summary>
    /// Set to N, the process kills itself (SIGKILL) at the N-th write step it reaches, counted over every
    /// atomic write of the run. The crash test sets it to land kills on each step in turn.
    /// </summary>
    public const string KillAtStepVariable = "GRAVEMARCH_KILL_AT_WRITE_STEP";

    private static readonly long killAtStep = ReadKillStep();
    private static long stepsReached;

    /// <summary>Test seam: runs between writing the temporary file and moving it over the target.</summary>
    [ThreadStatic] internal static Action<string>? BeforeMove;

    /// <summary>Test seam: sees every step of a write with the file (or folder) it concerns.</summary>
    [ThreadStatic] internal static Action<AtomicWriteStep, string>? Step;

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        var temp = TempNameFor(path);
        var durable = Runtime.CurrentOrNull?.Options.DurableWrites ?? true;
        try
        {
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                var half = bytes.Length / 2;
                fs.Write(bytes[..half]);
                fs.Flush(false);
                Reached(AtomicWriteStep.TempPartlyWritten, temp);
                fs.Write(bytes[half..]);
                fs.Flush(false);
                Reached(AtomicWriteStep.TempWritten, temp);
                fs.Flush(durable);
                Reached(AtomicWriteStep.TempSynced, temp);
            }
            BeforeMove?.Invoke(temp);
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            try
            {
                File.Delete(temp);
            }
            catch (IOException)
            {
            }
            catch (UnauthorizedAccessException)
            {
            }
            throw;
        }
        Reached(AtomicWriteStep.Renamed, path);
        if (durable) SyncFolder(dir);
        Reached(AtomicWriteStep.FolderSynced, dir);
    }

    public static void WriteAllText(string path, string text)
        => WriteAllBytes(path, new System.Text.UTF8Encoding(false).GetBytes(text));

    /// <summary>
    /// Moves a damaged file out of the way as <c>PATH.damaged-YYYYMMDD-HHMMSS</c> (with "-2", "-3"… when taken),
    /// so a fresh file can be written while the player's old one is kept. Returns the copy's path, or null and
    /// the reason when it could not be moved.
    /// </summary>
    public static string? MoveAside(string path, DateTime now, out string? problem)
    {
        const string suffix = ".damaged-";
        var stamp = now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var copy = path + suffix + stamp;
        for (var n = 2; File.Exists(copy); n++) copy = path + suffix + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        try
        {
            File.Move(path, copy);
            problem = null;
            return copy;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
    }

    /// <summary>The temporary file a write of <paramref name="path"/> by this process goes through.</summary>
    public static string TempNameFor(string path)
    {
        var full = Path.GetFullPath(path);
        return Path.Combine(Path.GetDirectoryName(full)!,
            "." + Path.GetFileName(full) + "." + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + ".tmp");
    }

    /// <summary>
    /// Removes the temporary files that killed runs left in <paramref name="folder"/>: only names of our
    /// pattern, and only those of processes no longer running. Returns the files removed.
    /// </summary>
    public static IReadOnlyList<string> RemoveStaleTemps(string folder)
    {
        var removed = new List<string>();
        string[] candidates;
        try
        {
            if (!Directory.Exists(folder)) return removed;
            candidates = Directory.GetFiles(folder, ".*.tmp");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return removed;
        }
        foreach (var file in candidates)
        {
            if (!TryTempOwner(file, out var pid)) continue;
            if (pid == Environment.ProcessId || IsRunning(pid)) continue;
            try
            {
                File.Delete(file);
                removed.Add(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"A temporary file of an ended run could not be removed: {file}: {e.Message}");
            }
        }
        return removed;
    }

    // Apart, so that a folder without temporary files never loads the regular expression library.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static bool TryTempOwner(string file, out int pid)
    {
        pid = 0;
        var m = TempPattern().Match(Path.GetFileName(file));
        return m.Success && int.TryParse(m.Groups[1].ValueSpan, NumberStyles.None, CultureInfo.InvariantCulture, out pid);
    }

    /// <summary>Whether a process with the id is running now.</summary>
    public static bool IsRunning(int pid)
    {
        if (pid <= 0) return false;
        // Unix: signal 0 only asks whether the process exists (EPERM: it does, another user's); no process library.
        if (!OperatingSystem.IsWindows()) return Native.kill(pid, 0) == 0 || Marshal.GetLastPInvokeError() == EPERM;
        return IsRunningByProcessLibrary(pid);
    }

    private const int EPERM = 1;

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static bool IsRunningByProcessLibrary(int pid)
    {
        try
        {
            using var p = Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (ArgumentException)
        {
            return false;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    [GeneratedRegex(@"^\..+\.(\d{1,10})\.tmp$", RegexOptions.CultureInvariant)]
    private static partial Regex TempPattern();

    /// <summary>Write steps this process has reached, over every atomic write.</summary>
    public static long StepsReached => Interlocked.Read(ref stepsReached);

    private static void Reached(AtomicWriteStep step, string path)
    {
        Step?.Invoke(step, path);
        if (Interlocked.Increment(ref stepsReached) == killAtStep)
        {
            KillNow(step, path);
        }
    }

    // Apart, so that the steps of every write don't load the process library.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void KillNow(AtomicWriteStep step, string path)
    {
        Console.Error.WriteLine($"gravemarch: killed at write step {killAtStep} ({step}, {path})");
        Console.Error.Flush();
        Process.GetCurrentProcess().Kill();
        Thread.Sleep(Timeout.Infinite);
    }

    private static long ReadKillStep()
    {
        var text = Environment.GetEnvironmentVariable(KillAtStepVariable);
        return long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 0;
    }

    // The rename is only durable once the folder's entry is on disk. Windows renames write through already.
    private static void SyncFolder(string dir)
    {
        if (OperatingSystem.IsWindows()) return;
        var fd = Native.open(dir, Native.O_RDONLY);
        if (fd < 0) return;
        try
        {
            // Some file systems cannot sync a folder (EINVAL); the rename itself is done by then.
            _ = Native.fsync(fd);
        }
        finally
        {
            _ = Native.close(fd);
        }
    }

    private static class Native
    {
        public const int O_RDONLY = 0;

        [DllImport("libc", EntryPoint = "open", SetLastError = true)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
        public static extern int fsync(int fd);

        [DllImport("libc", EntryPoint = "close", SetLastError = true)]
        public static extern int close(int fd);

        [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
        public static extern int kill(int pid, int signal);
    }
}

/// <summary>The steps of an atomic write, in order; a crash between two of them keeps the old or the new file.</summary>
public enum AtomicWriteStep
{
    TempPartlyWritten,
    TempWritten,
    TempSynced,
    Renamed,
    FolderSynced,
}
