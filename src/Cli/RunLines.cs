/*
 * Turns run requests and run results into single lines of JSON and back, so two processes can talk
 * over plain text streams. ProcessRunPool writes requests and reads results, while RunsCommand
 * does the reverse on the other end. A field changed in a Format method must change in the
 * matching Parse method too.
 */
using System.Globalization;
using System.Text.Json;
using Gravemarch.Level;
using Gravemarch.Level.Checker;

namespace Gravemarch.Cli;

/// <summary>
/// The lines of <c>--runs</c>: each input line is a replay object that may also carry "maxSeconds" and
/// "stopAtFirstDeath"; each output line is the run's outcome with its first death, or an "error".
/// </summary>
public static class RunLines
{
    public static string FormatRequest(LevelRunRequest request)
    {
        // A single hold from 1 to 40 seconds, with a limit of 60 and no stop at death, gives
        // {"holds":[[1,40]],"maxSeconds":60,"stopAtFirstDeath":false}.
        var holds = string.Join(",", request.Input.Holds.Select(h => "[" + R(h.Down) + "," + R(h.Up) + "]"));
        return "{\"holds\":[" + holds + "],\"maxSeconds\":" + R(request.MaxSeconds) + ",\"stopAtFirstDeath\":" + (request.StopAtFirstDeath ? "true" : "false") + "}";
    }

    /// <summary>Reads one input line; null and a message when it is not a valid request.</summary>
    public static LevelRunRequest? ParseRequest(string line, double defaultMaxSeconds, out string? error)
    {
        // The replay is read first and supplies its own error message; the two optional fields are
        // then looked up in the same text.
        var replay = LevelReplay.Parse(line, out error);
        if (replay is null) return null;
        var max = defaultMaxSeconds;
        var stop = false;
        using var doc = JsonDocument.Parse(line);
        if (doc.RootElement.TryGetProperty("maxSeconds", out var m))
        {
            // The negated comparison rejects zero and negative numbers, and the finite check
            // rejects values too large for a double, such as 1e999.
            if (m.ValueKind != JsonValueKind.Number || !(m.GetDouble() > 0) || !double.IsFinite(m.GetDouble()))
            {
                error = "\"maxSeconds\" must be a positive number";
                return null;
            }
            max = m.GetDouble();
        }
        if (doc.RootElement.TryGetProperty("stopAtFirstDeath", out var s))
        {
            if (s.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
            {
                error = "\"stopAtFirstDeath\" must be true or false";
                return null;
            }
            stop = s.GetBoolean();
        }
        return new LevelRunRequest(replay, max, stop);
    }

    /// <summary>
    /// Both optional times are written as null when absent rather than left out, because
    /// ParseResult requires the properties to exist.
    /// </summary>
    public static string FormatResult(LevelRunResult r)
        => "{\"level\":" + JsonSerializer.Serialize(r.Level) + ",\"outcome\":" + JsonSerializer.Serialize(r.Outcome)
           + ",\"stars\":" + r.Stars.ToString(CultureInfo.InvariantCulture) + ",\"alive\":" + r.Alive.ToString(CultureInfo.InvariantCulture)
           + ",\"spawned\":" + r.Spawned.ToString(CultureInfo.InvariantCulture) + ",\"seconds\":" + R(r.Seconds)
           + ",\"firstDeath\":" + (r.FirstDeath is { } d ? R(d) : "null")
           + ",\"inputOpens\":" + (r.InputOpens is { } o ? R(o) : "null") + "}";

    /// <summary>
    /// Serializing the message escapes quotes and line breaks, so an error stays one line and the
    /// reader keeps in step.
    /// </summary>
    public static string FormatError(string message) => "{\"error\":" + JsonSerializer.Serialize(message) + "}";

    /// <summary>Reads an output line back; throws when it is an error or malformed.</summary>
    public static LevelRunResult ParseResult(string line)
    {
        using var doc = JsonDocument.Parse(line);
        var e = doc.RootElement;
        // Checked before the other fields, since an error line carries none of them.
        if (e.TryGetProperty("error", out var error)) throw new InvalidOperationException("a run failed: " + error.GetString());
        var death = e.GetProperty("firstDeath");
        var opens = e.GetProperty("inputOpens");
        return new LevelRunResult(e.GetProperty("level").GetString() ?? "", e.GetProperty("outcome").GetString() ?? "",
            e.GetProperty("stars").GetInt32(), e.GetProperty("alive").GetInt32(), e.GetProperty("spawned").GetInt32(),
            e.GetProperty("seconds").GetDouble())
        {
            FirstDeath = death.ValueKind == JsonValueKind.Null ? null : death.GetDouble(),
            InputOpens = opens.ValueKind == JsonValueKind.Null ? null : opens.GetDouble(),
        };
    }

    /// <summary>
    /// Round-trip format keeps the exact double across processes, and the invariant culture keeps
    /// the decimal point that JSON needs.
    /// </summary>
    private static string R(double v) => v.ToString("R", CultureInfo.InvariantCulture);
}
