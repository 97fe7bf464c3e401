namespace Gravemarch.Level.Checker;

/// <summary>
/// How hard a level is, from a 3-star input for it:
/// <c>rating = holds + 2 × log10(1 / share) + log2(1 s / window)</c>, where holds is the input's number of holds,
/// share the part of the random sample that wins 3 stars (at least half a run of the sample, so a level no
/// random input wins stays finite) and window the input's narrowest timing window in seconds (at least one
/// step; a window of 1 s or more adds nothing). A tutorial any input wins with one wide hold rates 1; two
/// holds, 1 random input in 100 and a 0.25 s window rate 2 + 4 + 2 = 8.
/// </summary>
public static class LevelRating
{
    public const double WIDE_WINDOW = 1.0;

    public static double Compute(int holds, double narrowestWindow, double share, int sampleSize)
    {
        var floor = 0.5 / Math.Max(sampleSize, 1);
        var luck = Math.Log10(1.0 / Math.Max(share, floor));
        var precision = Math.Max(0.0, Math.Log2(WIDE_WINDOW / Math.Max(narrowestWindow, TimingWindow.STEP)));
        return Math.Round(holds + 2.0 * luck + precision, 1);
    }
}
