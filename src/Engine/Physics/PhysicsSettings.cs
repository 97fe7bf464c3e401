/*
 * Holds the world's gravity, query switches and layer matrix, and fills them from a JSON file.
 * Load starts from the defaults and overwrites them key by key, collecting problems instead of
 * throwing for bad content. Failures are contained at three levels: a bad layer pair is skipped, a
 * bad value is reported under its key, and an unreadable file yields fresh defaults. The layer
 * matrix starts with all layers colliding, and the file can only switch pairs off.
 */
using System.Numerics;
using System.Text.Json;
using Gravemarch.Engine.Content;

namespace Gravemarch.Engine.Physics;

/// <summary>Gravity, query options and the layer collision matrix, read from content/Settings/Physics.json.</summary>
internal sealed class PhysicsSettings
{
    public Vector2 Gravity = new(0f, -9.81f);
    public bool QueriesHitTriggers = true;
    public bool QueriesStartInColliders = true;

    /// <summary>For each layer, the layers it collides with, as bits.</summary>
    public readonly int[] CollisionMasks = Enumerable.Repeat(-1, Layers.Count).ToArray();

    /// <summary>
    /// Looks at a's row only, which is enough as long as changes go through SetLayersCollide and
    /// keep both rows equal.
    /// </summary>
    public bool LayersCollide(int a, int b) => (CollisionMasks[a] & (1 << b)) != 0;

    /// <summary>
    /// Writes both rows so that the order of the layers does not matter. For layers 3 and 5, bit 5
    /// changes in row 3 and bit 3 in row 5. With a equal to b the same bit is written twice, which
    /// decides whether a layer collides with itself.
    /// </summary>
    public void SetLayersCollide(int a, int b, bool collide)
    {
        if (collide)
        {
            CollisionMasks[a] |= 1 << b;
            CollisionMasks[b] |= 1 << a;
        }
        else
        {
            CollisionMasks[a] &= ~(1 << b);
            CollisionMasks[b] &= ~(1 << a);
        }
    }

    /// <summary>
    /// Only feeds the message about unknown keys; the switch in Load decides what is read, so a new
    /// key belongs in both.
    /// </summary>
    private static readonly string[] keys = ["gravity", "queriesHitTriggers", "queriesStartInColliders", "ignoredCollisions"];

    /// <summary>
    /// A missing file keeps the defaults quietly; a broken value keeps its default and is reported (to
    /// <paramref name="errors"/> when given, else to the log).
    /// </summary>
    public static PhysicsSettings Load(string contentRoot, List<ContentError>? errors = null)
    {
        var s = new PhysicsSettings();
        const string file = "Settings/Physics.json";
        var path = Path.Combine(contentRoot, "Settings", "Physics.json");
        if (!File.Exists(path)) return s;
        // Problems go straight into the caller's list when there is one; a list made here is
        // written to the log at the end.
        var found = errors ?? new List<ContentError>();
        var before = found.Count;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path), JsonFiles.Options);
            var root = doc.RootElement;
            // Thrown outside the inner try, so it reaches the outer catch and the whole file is
            // rejected.
            if (root.ValueKind != JsonValueKind.Object) throw new ContentException("the file must hold one object");
            foreach (var p in root.EnumerateObject())
            {
                // Caught per key, so one bad value does not stop the keys after it from being
                // read.
                try
                {
                    switch (p.Name)
                    {
                        case "gravity":
                            s.Gravity = ValueReader.ReadVector2(p.Value);
                            break;
                        case "queriesHitTriggers":
                            s.QueriesHitTriggers = ReadBool(p.Value);
                            break;
                        case "queriesStartInColliders":
                            s.QueriesStartInColliders = ReadBool(p.Value);
                            break;
                        case "ignoredCollisions":
                            ReadIgnored(s, p.Value, found, file);
                            break;
                        default:
                            found.Add(new ContentError(file, "", null, p.Name, $"unknown key (the physics settings have {string.Join(", ", keys)})"));
                            break;
                    }
                }
                catch (Exception e) when (e is ContentException or InvalidOperationException)
                {
                    // InvalidOperationException: text with a broken escape (a lone surrogate) cannot be read as a string.
                    found.Add(new ContentError(file, "", null, p.Name, e.Message + "; the default is kept"));
                }
            }
        }
        catch (Exception e) when (e is IOException or JsonException or ContentException or UnauthorizedAccessException)
        {
            found.Add(new ContentError(file, "", null, null, $"physics settings could not be read ({e.Message}); defaults are used"));
            // Starts over, so no value set before the failure survives beside the defaults.
            s = new PhysicsSettings();
        }
        if (errors is null)
        {
            for (var i = before; i < found.Count; i++) Log.Error(found[i].ToString());
        }
        return s;
    }

    /// <summary>
    /// Throws before the caller's assignment happens, which is how the field keeps its default.
    /// Text such as "true" in quotes is refused, not converted.
    /// </summary>
    private static bool ReadBool(JsonElement e)
        => e.ValueKind is JsonValueKind.True or JsonValueKind.False ? e.GetBoolean() : throw new ContentException("must be true or false");

    private static void ReadIgnored(PhysicsSettings s, JsonElement pairs, List<ContentError> errors, string file)
    {
        if (pairs.ValueKind != JsonValueKind.Array) throw new ContentException("must be a list of [layer, layer] pairs");
        foreach (var pair in pairs.EnumerateArray())
        {
            // The order of the checks matters: GetArrayLength and indexing throw on anything but
            // an array, so the kind is tested first. A malformed entry gets -1 for both layers and
            // takes the same path as an unknown name.
            var ok = pair.ValueKind == JsonValueKind.Array && pair.GetArrayLength() == 2
                && pair[0].ValueKind == JsonValueKind.String && pair[1].ValueKind == JsonValueKind.String;
            var a = ok ? Layers.NameToLayer(pair[0].GetString()!) : -1;
            var b = ok ? Layers.NameToLayer(pair[1].GetString()!) : -1;
            if (a < 0 || b < 0)
            {
                errors.Add(new ContentError(file, "", null, "ignoredCollisions", $"entry {pair.GetRawText()} must name two known layers; it is skipped"));
                continue;
            }
            // Naming one layer twice is valid and stops that layer's colliders from hitting each
            // other.
            s.SetLayersCollide(a, b, false);
        }
    }
}
