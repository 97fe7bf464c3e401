using System.Globalization;

namespace Gravemarch.Level.Checker;

/// <summary>The rules every shipped level keeps.</summary>
public enum LevelRule
{
    /// <summary>The recorded solution wins 3 stars, and still does with any one moment moved 0.1 s either way.</summary>
    SolutionSurvivesAHumanHand = 1,

    /// <summary>Neither no input nor holding all the way wins 3 stars (tutorials exempt).</summary>
    NoFreeWin = 2,

    /// <summary>At most a quarter of the random sample wins 3 stars (tutorials exempt).</summary>
    RandomShare = 3,

    /// <summary>Within a world each level rates at least as high as the one two before; the boss is among the three hardest.</summary>
    RatingRises = 4,

    /// <summary>No hazard, device or zombie route lies under the heads-up display at any supported window shape.</summary>
    ClearOfHud = 5,
}

public sealed record RuleVerdict(LevelId Level, LevelRule Rule, bool Passed, string Detail)
{
    public override string ToString() => $"{Level} rule {(int)Rule} ({Rule}): {(Passed ? "passes" : "FAILS")}: {Detail}";
}

public static class LevelRules
{
    public const double MAX_RANDOM_SHARE = 0.25;

    /// <summary>World 1's first two levels teach pressing and releasing; anything may win them.</summary>
    public static bool IsTutorial(LevelId level) => level.World == 1 && level.Level <= 2;

    /// <summary>
    /// Judges rules 1–4 on one world's levels, given in play order (the last is the boss level), and rule 5 on
    /// the levels <paramref name="hud"/> has the display checks of.
    /// </summary>
    public static IReadOnlyList<RuleVerdict> Judge(IReadOnlyList<LevelMeasure> world, IReadOnlyDictionary<LevelId, IReadOnlyList<HudOverlap>>? hud = null)
    {
        var verdicts = new List<RuleVerdict>();
        foreach (var m in world)
        {
            verdicts.Add(JudgeSolution(m));
            if (!IsTutorial(m.Level))
            {
                var free = m.NoInput.ThreeStars ? "no input wins 3 stars" : m.HoldAll.ThreeStars ? "holding all the way wins 3 stars" : null;
                verdicts.Add(new RuleVerdict(m.Level, LevelRule.NoFreeWin, free is null,
                    free ?? $"no input: {Said(m.NoInput)}; holding all the way: {Said(m.HoldAll)}"));
                verdicts.Add(new RuleVerdict(m.Level, LevelRule.RandomShare, m.RandomShare <= MAX_RANDOM_SHARE + 1e-9,
                    $"{m.SampleThreeStars} of {m.SampleSize} random inputs win 3 stars (at most {MAX_RANDOM_SHARE * 100:0}%)"));
            }
        }
        verdicts.AddRange(JudgeRamp(world));
        foreach (var m in world)
        {
            if (hud is null || !hud.TryGetValue(m.Level, out var overlaps)) continue;
            verdicts.Add(new RuleVerdict(m.Level, LevelRule.ClearOfHud, overlaps.Count == 0,
                overlaps.Count == 0 ? $"clear of the display at {HudClearance.Shapes.Length} window shapes" : string.Join("; ", overlaps.Take(6))
                    + (overlaps.Count > 6 ? $"; and {overlaps.Count - 6} more" : "")));
        }
        return verdicts;
    }

    private static string Said(LevelRunResult r) => r.Outcome switch
    {
        LevelRunResult.DIED => string.Create(CultureInfo.InvariantCulture, $"a zombie dies at {r.Seconds:0.##} s"),
        "won" => $"won with {r.Stars} stars",
        _ => string.Create(CultureInfo.InvariantCulture, $"{r.Outcome} at {r.Seconds:0.##} s"),
    };

    private static RuleVerdict JudgeSolution(LevelMeasure m)
    {
        if (m.Solution is null) return new RuleVerdict(m.Level, LevelRule.SolutionSurvivesAHumanHand, false, "the level has no recorded solution");
        if (m.SolutionResult is not { ThreeStars: true } r)
        {
            var got = m.SolutionResult is null ? "nothing" : $"{m.SolutionResult.Outcome} with {m.SolutionResult.Stars} stars";
            return new RuleVerdict(m.Level, LevelRule.SolutionSurvivesAHumanHand, false, $"the recorded solution does not win 3 stars: {got}");
        }
        var w = m.SolutionWindow!;
        if (w.SurvivesAHumanHand)
        {
            return new RuleVerdict(m.Level, LevelRule.SolutionSurvivesAHumanHand, true,
                string.Create(CultureInfo.InvariantCulture, $"wins 3 stars in {r.Seconds:0.##} s; narrowest window {w.Narrowest:0.##} s"));
        }
        var bad = w.Events.Where(e => e.Earlier < TimingWindow.HUMAN_SLACK - 1e-6 || e.Later < TimingWindow.HUMAN_SLACK - 1e-6)
            .Select(e => string.Create(CultureInfo.InvariantCulture, $"{e.Name} at {e.Time:0.##} s moves only -{e.Earlier:0.##}/+{e.Later:0.##} s"));
        return new RuleVerdict(m.Level, LevelRule.SolutionSurvivesAHumanHand, false, "brittle: " + string.Join("; ", bad));
    }

    private static IEnumerable<RuleVerdict> JudgeRamp(IReadOnlyList<LevelMeasure> world)
    {
        for (var i = 0; i < world.Count; i++)
        {
            var m = world[i];
            var problems = new List<string>();
            if (m.Rating is not { } rating)
            {
                problems.Add("no rating: its recorded solution does not win 3 stars");
            }
            else
            {
                if (i >= 2)
                {
                    var before = world[i - 2];
                    if (before.Rating is not { } earlier) problems.Add($"level {before.Level} has no rating to compare with");
                    else if (rating < earlier) problems.Add(string.Create(CultureInfo.InvariantCulture, $"rates {rating:0.0}, below {before.Level}'s {earlier:0.0}"));
                }
                if (i == world.Count - 1 && world.Count > 3)
                {
                    var third = world.Select(x => x.Rating ?? double.PositiveInfinity).OrderByDescending(x => x).ElementAt(2);
                    if (rating < third) problems.Add(string.Create(CultureInfo.InvariantCulture, $"the boss rates {rating:0.0}, not among the three hardest (third hardest {third:0.0})"));
                }
            }
            yield return new RuleVerdict(m.Level, LevelRule.RatingRises, problems.Count == 0,
                problems.Count == 0 ? string.Create(CultureInfo.InvariantCulture, $"rates {m.Rating:0.0}") : string.Join("; ", problems));
        }
    }
}
