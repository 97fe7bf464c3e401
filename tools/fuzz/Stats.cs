namespace Gravemarch.Fuzz;

internal sealed class Stats
{
    private readonly Dictionary<Target, int[]> perTarget;

    public Stats(IEnumerable<Target> targets) => perTarget = targets.ToDictionary(t => t, _ => new int[2]);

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

    public void Print(TextWriter o, TimeSpan took)
    {
        o.WriteLine($"fuzz: {Total} inputs, {Findings} findings, {took.TotalSeconds:0} s");
        foreach (var (t, c) in perTarget) o.WriteLine($"  {t.Name,-14} {c[0],10} inputs {c[1],6} findings");
    }
}
