/*
 * Keeps a fixed set of child processes of this same program and spreads a batch of level runs over
 * them. The constructor starts the children, and RunAll gives each one a thread that takes the
 * next open request, sends it as a line of text and waits for the answering line. RunLines writes
 * and reads those lines. The threads share only the request counter, the count of finished runs,
 * the failure and the result array, where each writes its own slots. The children live until
 * Dispose.
 */
using System.Diagnostics;
using System.Globalization;
using Gravemarch.Level;
using Gravemarch.Level.Checker;

namespace Gravemarch.Cli;

/// <summary>
/// Runs side by side in worker processes of this program (<c>--headless --level W-L --runs -</c>), because
/// one process plays one run at a time. Each worker loads the level's content once and keeps it.
/// </summary>
public sealed class ProcessRunPool : ILevelRunPool
{
    private readonly List<Worker> workers = new();
    private int runs;

    public ProcessRunPool(LevelId level, int width, int seed, string contentRoot)
    {
        Level = level;
        var (program, prefix) = SelfCommand();
        try
        {
            for (var i = 0; i < width; i++) workers.Add(Worker.Start(program, prefix, level, seed, contentRoot));
        }
        catch
        {
            // When a later worker fails to start, the earlier ones are already running; the caller
            // gets no object to dispose, so they are ended here.
            Dispose();
            throw;
        }
    }

    public LevelId Level { get; }

    public int Width => workers.Count;

    public int Runs => runs;

    public IReadOnlyList<LevelRunResult> RunAll(IReadOnlyList<LevelRunRequest> requests)
    {
        var results = new LevelRunResult[requests.Count];
        // Each thread increments before use, so the first index handed out is 0. With three
        // requests and two workers the indexes 0, 1 and 2 are played once each, and 3 and 4 end
        // the two loops.
        var next = -1;
        Exception? failure = null;
        var threads = workers.Select(w => new Thread(() =>
        {
            try
            {
                for (var i = Interlocked.Increment(ref next); i < requests.Count; i = Interlocked.Increment(ref next))
                {
                    // Stored by request index, so results keep the order of the requests whichever
                    // worker finishes first.
                    results[i] = w.Play(requests[i]);
                    Interlocked.Increment(ref runs);
                }
            }
            catch (Exception e)
            {
                failure ??= e;
                // Moves the counter to the end so the other threads take no new request; runs
                // already under way still finish before the joins return.
                Interlocked.Exchange(ref next, requests.Count);
            }
        }) { IsBackground = true }).ToList();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();
        if (failure is not null) throw new InvalidOperationException("A run worker failed: " + failure.Message, failure);
        return results;
    }

    public void Dispose()
    {
        foreach (var w in workers) w.Dispose();
        workers.Clear();
    }

    /// <summary>How to start this program again: the executable, and the assembly when run through dotnet.</summary>
    private static (string Program, string[] Prefix) SelfCommand()
    {
        var path = Environment.ProcessPath ?? throw new InvalidOperationException("the program's own path is unknown");
        var name = Path.GetFileNameWithoutExtension(path);
        // Under the dotnet host the process path is the host itself, so the assembly must come
        // first among the arguments.
        if (name == "dotnet")
        {
            var entry = System.Reflection.Assembly.GetEntryAssembly()?.Location;
            if (string.IsNullOrEmpty(entry)) throw new InvalidOperationException("the program's assembly is unknown");
            return (path, [entry]);
        }
        return (path, []);
    }

    private sealed class Worker : IDisposable
    {
        private readonly Process process;

        private Worker(Process process) => this.process = process;

        public static Worker Start(string program, string[] prefix, LevelId level, int seed, string contentRoot)
        {
            var info = new ProcessStartInfo(program)
            {
                RedirectStandardInput = true,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            foreach (var a in prefix) info.ArgumentList.Add(a);
            foreach (var a in new[] { "--headless", "--level", level.ToString(), "--seed", seed.ToString(CultureInfo.InvariantCulture), "--runs", "-" })
            {
                info.ArgumentList.Add(a);
            }
            info.Environment[Engine.Content.ContentRoot.Variable] = contentRoot;
            var process = Process.Start(info) ?? throw new InvalidOperationException("a run worker could not be started");
            // Warnings of the workers' runs are the same for every run; drop them rather than fill the screen.
            process.ErrorDataReceived += (_, _) => { };
            // Standard error is redirected, so it has to be drained: a full pipe would block the
            // worker, and Play would wait for its answer forever.
            process.BeginErrorReadLine();
            return new Worker(process);
        }

        /// <summary>
        /// One request line out, one result line back. Two calls at once on the same worker could
        /// swap answers, which is why RunAll gives each worker a single thread.
        /// </summary>
        public LevelRunResult Play(LevelRunRequest request)
        {
            process.StandardInput.WriteLine(RunLines.FormatRequest(request));
            process.StandardInput.Flush();
            // Null means the worker closed its output; -1 stands in for the exit code while the
            // process has not exited yet.
            var line = process.StandardOutput.ReadLine() ?? throw new InvalidOperationException($"the worker stopped (exit code {(process.HasExited ? process.ExitCode : -1)})");
            return RunLines.ParseResult(line);
        }

        public void Dispose()
        {
            try
            {
                // End of input ends the worker's reading loop, so it can leave by itself; after
                // five seconds it is killed.
                process.StandardInput.Close();
                if (!process.WaitForExit(5000)) process.Kill();
            }
            catch (Exception e) when (e is InvalidOperationException or IOException or System.ComponentModel.Win32Exception)
            {
            }
            process.Dispose();
        }
    }
}
