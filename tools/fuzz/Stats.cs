/*
 * Keeps the tallies of a fuzzing session, overall and per target, and prints them. Counters rise
 * through Interlocked, so several threads may count at once without a lock; the dictionary is
 * filled in the constructor and only read afterwards.
 */
namespace Gravemarch.Fuzz;

internal sealed class Stats
{
    /// <summary>
    /// Slots of each array: 0 inputs, 1 findings, 2 reported failures. Counting a target the
    /// constructor was not given throws KeyNotFoundException.
    /// </summary>
    private readonly Dictionary<Target, int[]> perTarget;

    public Stats(IEnumerable<Target> targets) => perTarget = targets.ToDictionary(t => t, _ => new int[3]);

    public long Taken;
    private long total;
    private long findings;

    public long Total => Interlocked.Read(ref total);

    public long Findings => Interlocked.Read(ref findings);

    public void Count(Target t)
    {
        Interlocked.Increment(ref total);
        Interlocked.Increment(ref perTarget[t][0]);
    }

    public void Finding(Target t)
    {
        Interlocked.Increment(ref findings);
        Interlocked.Increment(ref perTarget[t][1]);
    }

    /// <summary>Counts a component failure on content the loader had already refused; returns the count so far.</summary>
    public int Reported(Target t) => Interlocked.Increment(ref perTarget[t][2]);

    public void Print(TextWriter o, TimeSpan took)
    {
        o.WriteLine($"fuzz: {Total} inputs, {Findings} findings, {took.TotalSeconds:0} s");
        foreach (var (t, c) in perTarget)
        {
            var reported = c[2] > 0 ? $"   ({c[2]} components failed on files the loader had refused with located errors)" : "";
            o.WriteLine($"  {t.Name,-14} {c[0],10} inputs {c[1],6} findings{reported}");
        }
    }
}
