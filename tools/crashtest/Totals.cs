/*
 * Collects the counts of workers that run in parallel. The counters are plain fields because
 * Interlocked and Fault take them by reference, which properties do not allow. Workers raise them
 * during the run, and the main program prints them once the workers have ended.
 */
namespace Gravemarch.CrashTest;

/// <summary>The counts of all workers, and the first faults in words.</summary>
internal sealed class Totals
{
    private readonly object gate = new();
    private readonly List<string> samples = new();

    public int Runs;
    public int Kills;
    public int StepKills;
    public int RandomKills;
    public int MidWrite;
    public int Campaigns;
    public int BrokenFiles;
    public int DoubleCounts;
    public int BackwardSteps;
    public int Crashes;
    public int UncleanStarts;

    public int Faults => BrokenFiles + DoubleCounts + BackwardSteps + Crashes + UncleanStarts;

    /// <summary>
    /// Pass one of the five counters that Faults sums, or the fault will not affect the exit code.
    /// Past 40 samples the text still goes to standard error, but not into the final list.
    /// </summary>
    public void Fault(ref int counter, string text)
    {
        Interlocked.Increment(ref counter);
        lock (gate)
        {
            if (samples.Count < 40) samples.Add(text);
        }
        Console.Error.WriteLine("FAULT " + text);
    }

    public void Print(TextWriter o, TimeSpan took)
    {
        o.WriteLine($"crashtest: {Runs} runs, {Kills} kills ({StepKills} at write steps, {RandomKills} at random moments), " +
            $"{MidWrite} kills landed mid-write, {Campaigns} campaigns finished, {took.TotalSeconds:0} s");
        o.WriteLine($"crashtest: {Faults} faults: {BrokenFiles} broken files, {DoubleCounts} double counts, {BackwardSteps} backward steps, " +
            $"{Crashes} crashes, {UncleanStarts} unclean starts");
        lock (gate)
        {
            foreach (var s in samples) o.WriteLine("  " + s);
        }
    }
}
