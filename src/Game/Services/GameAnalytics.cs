using System.Globalization;
using System.Text;
using System.Text.Json;
using Gravemarch.Engine;

namespace Gravemarch.Services;

/// <summary>
/// The desktop game-analytics SDK: every event becomes one JSON line appended to "analytics.jsonl" in the
/// data directory. A write that fails is logged once and the events go on being tried; the game never waits on it.
/// </summary>
public static class GameAnalytics
{
    public const string EVENTS_FILE = "analytics.jsonl";

    private sealed class RunState
    {
        public Func<DateTimeOffset> Now = () => DateTimeOffset.UtcNow;
        public string? Session;
        public bool Failing;
    }

    private static RunState Run => Runtime.Current.Service<RunState>();

    /// <summary>Test seam: the clock the run's events are stamped with.</summary>
    public static Func<DateTimeOffset> Now { get => Run.Now; set => Run.Now = value; }

    private static string? session { get => Run.Session; set => Run.Session = value; }

    private static bool failing { get => Run.Failing; set => Run.Failing = value; }

    public static bool IsInitialized => session is not null;

    public static string EventsPath => Path.Combine(DataPaths.PersistentDataPath, EVENTS_FILE);

    /// <summary>Starts a session; later calls keep the first one.</summary>
    public static void Initialize()
    {
        if (session is not null) return;
        session = Guid.NewGuid().ToString("N");
        Append("session_start", null);
    }

    public static void NewProgressionEvent(GAProgressionStatus status, string progression01, string progression02)
    {
        Append("progression", w =>
        {
            w.WriteString("status", status.ToString());
            w.WriteString("progression01", progression01);
            w.WriteString("progression02", progression02);
        });
    }

    public static void NewDesignEvent(string eventId) => Append("design", w => w.WriteString("event_id", eventId));

    public static void NewDesignEvent(string eventId, float value)
    {
        Append("design", w =>
        {
            w.WriteString("event_id", eventId);
            w.WriteNumber("value", value);
        });
    }

    private static void Append(string category, Action<Utf8JsonWriter>? fields)
    {
        if (session is null)
        {
            Log.Warning("GameAnalytics: the SDK is not initialised; a " + category + " event is dropped.");
            return;
        }
        var line = Line(category, fields);
        var path = EventsPath;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.AppendAllText(path, line + "\n", new UTF8Encoding(false));
            failing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // One line per outage, not one per event.
            if (!failing) Log.Error("GameAnalytics: events cannot be written to " + path + ": " + e.Message);
            failing = true;
        }
    }

    private static string Line(string category, Action<Utf8JsonWriter>? fields)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", Now().ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            w.WriteString("session", session);
            w.WriteString("category", category);
            fields?.Invoke(w);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
