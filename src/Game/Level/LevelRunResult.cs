using System.Text.Json;

namespace Gravemarch.Level;

/// <summary>
/// How a replayed level ended: "won", "lost" or "timeout", with its stars and zombies; "died" when a run that
/// stops at the first death was cut short there.
/// </summary>
public sealed record LevelRunResult(string Level, string Outcome, int Stars, int Alive, int Spawned, double Seconds)
{
    public const string DIED = "died";

    /// <summary>Seconds from the level's start to the first zombie death before the outcome; null when none died.</summary>
    public double? FirstDeath { get; init; }

    /// <summary>Seconds from the level's start to the first moment a press counts (the title banner holds input back).</summary>
    public double? InputOpens { get; init; }

    /// <summary>Won with every zombie alive: the best a level gives.</summary>
    public bool ThreeStars => Outcome == "won" && Stars == 3;

    public string ToJson() => JsonSerializer.Serialize(new
    {
        level = Level,
        outcome = Outcome,
        stars = Stars,
        alive = Alive,
        spawned = Spawned,
        seconds = Math.Round(Seconds, 3),
    });
}
