namespace Gravemarch.Level.Checker;

/// <summary>
/// A fixed, seeded sample of what a player pressing at random does: after a first wait of 0–3 s, holds and
/// pauses of 0.1–3 s each (on the 0.05 s grid) alternate until the horizon, so the crowd is never left
/// standing for good. The same seed always gives the same sample.
/// </summary>
public static class RandomInputs
{
    public const int DEFAULT_SEED = 20261224;
    public const double GRID = 0.05;
    public const double MIN_SPAN = 0.1;
    public const double MAX_SPAN = 3.0;

    public static IReadOnlyList<LevelReplay> Sample(int count, double horizon, int seed = DEFAULT_SEED)
    {
        var random = new Random(seed);
        var sample = new List<LevelReplay>(count);
        for (var i = 0; i < count; i++)
        {
            var holds = new List<(double, double)>();
            var t = Snap(random.NextDouble() * MAX_SPAN);
            while (t < horizon)
            {
                var up = t + Span(random);
                holds.Add((t, up));
                t = up + Span(random);
            }
            sample.Add(new LevelReplay(holds));
        }
        return sample;
    }

    private static double Span(Random random) => Snap(MIN_SPAN + random.NextDouble() * (MAX_SPAN - MIN_SPAN));

    public static double Snap(double seconds) => Math.Round(Math.Round(seconds / GRID) * GRID, 2);
}
