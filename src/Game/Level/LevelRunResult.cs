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

    /// <summary>One line of JSON: level, outcome, stars, alive, spawned, seconds (rounded to the millisecond).</summary>
    // Written field by field: the serializer's reflection over a fresh type costs a short run more than the run's
    // own output, and the writer gives the same text (same number format, same escaping).
    public string ToJson()
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(128);
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("level", Level);
            json.WriteString("outcome", Outcome);
            json.WriteNumber("stars", Stars);
            json.WriteNumber("alive", Alive);
            json.WriteNumber("spawned", Spawned);
            json.WriteNumber("seconds", Math.Round(Seconds, 3));
            json.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan);
    }
}
