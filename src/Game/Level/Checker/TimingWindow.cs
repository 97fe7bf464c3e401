namespace Gravemarch.Level.Checker;

/// <summary>How far one press or release can move alone, earlier and later, and the input still win 3 stars.</summary>
public readonly record struct EventWindow(int Index, double Time, double Earlier, double Later)
{
    public bool IsPress => Index % 2 == 0;

    public double Width => Earlier + Later;

    public string Name => (IsPress ? "press " : "release ") + (Index / 2 + 1);
}

/// <summary>The timing windows of a 3-star input, measured by moving each moment on its own in steps.</summary>
public sealed class TimingWindow
{
    public const double STEP = 0.05;

    /// <summary>How far a moment is moved at most on each side; wider windows count as this wide.</summary>
    public const double MAX_SHIFT = 0.5;

    /// <summary>What a human hand needs: every moment may move this far either way.</summary>
    public const double HUMAN_SLACK = 0.1;

    private TimingWindow(IReadOnlyList<EventWindow> events) => Events = events;

    public IReadOnlyList<EventWindow> Events { get; }

    /// <summary>The narrowest window over the moments that matter; 2 × MAX_SHIFT when there is none.</summary>
    public double Narrowest => Events.Count == 0 ? 2 * MAX_SHIFT : Events.Min(e => e.Width);

    public EventWindow? NarrowestEvent => Events.Count == 0 ? null : Events.MinBy(e => e.Width);

    /// <summary>True when every moment survives a move of <see cref="HUMAN_SLACK"/> either way.</summary>
    public bool SurvivesAHumanHand => Events.All(e => e.Earlier >= HUMAN_SLACK - 1e-6 && e.Later >= HUMAN_SLACK - 1e-6);

    /// <summary>
    /// Measures the windows of <paramref name="times"/>, which must win 3 stars in <paramref name="outcomeSeconds"/>.
    /// A moment stops where the input loses its third star or where it would meet its neighbour.
    /// </summary>
    public static TimingWindow Measure(ILevelRunPool pool, IReadOnlyList<double> times, double outcomeSeconds, double maxSeconds, double maxShift = MAX_SHIFT)
    {
        var relevant = InputTimes.Relevant(times, outcomeSeconds);
        var steps = (int)Math.Round(maxShift / STEP);
        // Per side: the last step that kept 3 stars, and whether it is still open.
        var reached = new int[relevant, 2];
        var open = new bool[relevant, 2];
        for (var i = 0; i < relevant; i++) open[i, 0] = open[i, 1] = true;
        const int stepsPerRound = 2;
        for (var first = 1; first <= steps; first += stepsPerRound)
        {
            var requests = new List<LevelRunRequest>();
            var keys = new List<(int Event, int Side, int Step)>();
            for (var i = 0; i < relevant; i++)
            {
                for (var side = 0; side < 2; side++)
                {
                    if (!open[i, side]) continue;
                    for (var k = first; k < first + stepsPerRound && k <= steps; k++)
                    {
                        var moved = Shift(times, i, (side == 0 ? -1 : 1) * k * STEP);
                        if (moved is null)
                        {
                            // Meeting a neighbour ends the window there; later steps are not tried.
                            break;
                        }
                        requests.Add(new LevelRunRequest(InputTimes.ToReplay(moved), maxSeconds));
                        keys.Add((i, side, k));
                    }
                }
            }
            if (requests.Count == 0) break;
            var results = pool.RunAll(requests);
            var lastTried = new int[relevant, 2];
            for (var j = 0; j < keys.Count; j++)
            {
                var (i, side, k) = keys[j];
                lastTried[i, side] = Math.Max(lastTried[i, side], k);
                if (!open[i, side]) continue;
                if (results[j].ThreeStars && reached[i, side] == k - 1) reached[i, side] = k;
                else open[i, side] = false;
            }
            for (var i = 0; i < relevant; i++)
            {
                for (var side = 0; side < 2; side++)
                {
                    // A side that could not take every step of this round met its neighbour.
                    if (open[i, side] && lastTried[i, side] < Math.Min(first + stepsPerRound - 1, steps)) open[i, side] = false;
                }
            }
        }
        var events = new EventWindow[relevant];
        for (var i = 0; i < relevant; i++) events[i] = new EventWindow(i, times[i], reached[i, 0] * STEP, reached[i, 1] * STEP);
        return new TimingWindow(events);
    }

    /// <summary>The input with one moment moved, or null when it would pass 0 s or meet a neighbouring moment.</summary>
    public static double[]? Shift(IReadOnlyList<double> times, int index, double by)
    {
        var t = InputTimes.Round(times[index] + by);
        if (t < 0) return null;
        if (index > 0 && t <= times[index - 1] + 1e-6) return null;
        if (index + 1 < times.Count && t >= times[index + 1] - 1e-6) return null;
        var moved = times.ToArray();
        moved[index] = t;
        return moved;
    }
}
