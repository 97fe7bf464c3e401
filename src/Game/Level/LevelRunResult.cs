using System.Text.Json;

namespace Gravemarch.Level;

/// <summary>How a replayed level ended: "won", "lost" or "timeout", with its stars and zombies.</summary>
public sealed record LevelRunResult(string Level, string Outcome, int Stars, int Alive, int Spawned, double Seconds)
{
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
