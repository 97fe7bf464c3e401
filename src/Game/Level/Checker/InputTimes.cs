namespace Gravemarch.Level.Checker;

/// <summary>
/// An input as one sorted list of moments: press, release, press, ... An odd count holds the last press to
/// the end of the level.
/// </summary>
public static class InputTimes
{
    /// <summary>The release of a hold that lasts to the end: as long as any run may go on.</summary>
    public const double HOLD_TO_END = LevelReplayRun.DEFAULT_MAX_SECONDS;

    public static double[] Of(LevelReplay replay)
    {
        var times = new double[replay.Holds.Count * 2];
        for (var i = 0; i < replay.Holds.Count; i++)
        {
            times[2 * i] = replay.Holds[i].Down;
            times[2 * i + 1] = replay.Holds[i].Up;
        }
        return times;
    }

    public static LevelReplay ToReplay(IReadOnlyList<double> times)
    {
        var holds = new List<(double, double)>((times.Count + 1) / 2);
        for (var i = 0; i < times.Count; i += 2)
        {
            holds.Add((Round(times[i]), i + 1 < times.Count ? Round(times[i + 1]) : HOLD_TO_END));
        }
        return new LevelReplay(holds);
    }

    /// <summary>The moments that can matter: those before the outcome (a release after it changes nothing).</summary>
    public static int Relevant(IReadOnlyList<double> times, double outcomeSeconds)
    {
        var n = 0;
        while (n < times.Count && times[n] <= outcomeSeconds + 1e-6) n++;
        return n;
    }

    /// <summary>Holds whose press comes before the outcome.</summary>
    public static int Holds(IReadOnlyList<double> times, double outcomeSeconds) => (Relevant(times, outcomeSeconds) + 1) / 2;

    public static double Round(double seconds) => Math.Round(seconds, 3);
}
