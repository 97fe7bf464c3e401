using System.Globalization;
using System.Text.Json;
using Gravemarch.Engine;

namespace Gravemarch.Level;

/// <summary>
/// A recorded input: the game times, in seconds from the level's start, at which the pointer goes down and
/// up. Read from JSON: { "holds": [[0.0, 3.2], [4.5, 9.0]] }; a level's recorded solution may also say the
/// level's one idea in words: "idea": "...".
/// </summary>
public sealed class LevelReplay
{
    /// <summary>The largest replay file read: far above any recorded solution, far below what could exhaust memory.</summary>
    public const int MAX_FILE_BYTES = 1 << 20;

    public LevelReplay(IReadOnlyList<(double Down, double Up)> holds, string? idea = null)
    {
        Holds = holds;
        Idea = idea;
    }

    public IReadOnlyList<(double Down, double Up)> Holds { get; }

    /// <summary>What the level teaches, as its designer puts it; null when the file does not say.</summary>
    public string? Idea { get; }

    /// <summary>Reads a replay; on failure returns null and says what is wrong with the text.</summary>
    public static LevelReplay? Parse(string json, out string? error)
    {
        error = null;
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            error = $"not valid JSON (line {e.LineNumber + 1})";
            return null;
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("holds", out var holds) || holds.ValueKind != JsonValueKind.Array)
            {
                error = "a replay needs a \"holds\" list of [down, up] pairs";
                return null;
            }
            string? idea = null;
            if (root.TryGetProperty("idea", out var ideaValue))
            {
                if (ideaValue.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(ideaValue.GetString()))
                {
                    error = "\"idea\" must be a text saying what the level teaches";
                    return null;
                }
                idea = ideaValue.GetString()!.Trim();
            }
            var list = new List<(double, double)>();
            var previousUp = double.NegativeInfinity;
            var index = 0;
            foreach (var pair in holds.EnumerateArray())
            {
                index++;
                if (pair.ValueKind != JsonValueKind.Array || pair.GetArrayLength() != 2
                    || pair[0].ValueKind != JsonValueKind.Number || pair[1].ValueKind != JsonValueKind.Number)
                {
                    error = $"hold {index} must be a pair of numbers [down, up]";
                    return null;
                }
                var down = pair[0].GetDouble();
                var up = pair[1].GetDouble();
                if (!double.IsFinite(down) || !double.IsFinite(up) || down < 0 || up <= down)
                {
                    error = $"hold {index} must go down at 0 s or later and up after it goes down";
                    return null;
                }
                if (down < previousUp)
                {
                    error = $"hold {index} starts before hold {index - 1} ends";
                    return null;
                }
                previousUp = up;
                list.Add((down, up));
            }
            return new LevelReplay(list, idea);
        }
    }

    public static LevelReplay? Load(string path, out string? error)
    {
        string text;
        try
        {
            // Read at most one byte past the limit, so a device or a huge file is refused without filling memory.
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            var buffer = new byte[MAX_FILE_BYTES + 1];
            var length = 0;
            int n;
            while (length < buffer.Length && (n = stream.Read(buffer, length, buffer.Length - length)) > 0) length += n;
            if (length > MAX_FILE_BYTES)
            {
                error = $"'{path}' is larger than {MAX_FILE_BYTES / 1024} KiB; a replay is a short list of presses";
                return null;
            }
            text = new System.Text.UTF8Encoding(false, true).GetString(buffer, 0, length).TrimStart('\uFEFF');
        }
        catch (System.Text.DecoderFallbackException)
        {
            error = $"'{path}' is not UTF-8 text";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"cannot read '{path}': {e.Message}";
            return null;
        }
        var replay = Parse(text, out error);
        if (replay is null) error = $"{path}: {error}";
        return replay;
    }

    /// <summary>The input as it stood at <paramref name="seconds"/>: later presses dropped, a hold still down let go then.</summary>
    public LevelReplay CutAt(double seconds)
    {
        var kept = new List<(double, double)>();
        foreach (var (down, up) in Holds)
        {
            if (down >= seconds) break;
            kept.Add((down, Math.Min(up, seconds)));
        }
        return new LevelReplay(kept, Idea);
    }

    /// <summary>
    /// Whether the input is held at <paramref name="seconds"/>; each edge counts from <paramref name="early"/>
    /// seconds before its time, so times noted on one frame clock land on the same frame of another.
    /// </summary>
    public bool HeldAt(double seconds, double early)
    {
        var t = seconds + early;
        foreach (var (down, up) in Holds)
        {
            if (t < down) return false;
            if (t < up) return true;
        }
        return false;
    }

    /// <summary>Schedules the presses on a scripted pointer, counted from <paramref name="levelStart"/> on its clock.</summary>
    public void Schedule(ScriptedInput pointer, double levelStart)
    {
        foreach (var (down, up) in Holds)
        {
            pointer.Press(levelStart + down);
            pointer.Release(levelStart + up);
        }
    }

    public string ToJson()
        => "{ \"holds\": [" + string.Join(", ", Holds.Select(h => "[" + Format(h.Down) + ", " + Format(h.Up) + "]")) + "] }";

    private static string Format(double v) => v.ToString("0.0##", CultureInfo.InvariantCulture);
}
