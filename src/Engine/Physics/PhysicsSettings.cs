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

    public bool LayersCollide(int a, int b) => (CollisionMasks[a] & (1 << b)) != 0;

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

    /// <summary>A missing file keeps the defaults quietly; a broken one keeps them and logs why.</summary>
    public static PhysicsSettings Load(string contentRoot)
    {
        var s = new PhysicsSettings();
        var path = Path.Combine(contentRoot, "Settings", "Physics.json");
        if (!File.Exists(path)) return s;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path), JsonFiles.Options);
            var root = doc.RootElement;
            if (root.TryGetProperty("gravity", out var g)) s.Gravity = ValueReader.ReadVector2(g);
            if (root.TryGetProperty("queriesHitTriggers", out var t)) s.QueriesHitTriggers = t.GetBoolean();
            if (root.TryGetProperty("queriesStartInColliders", out var q)) s.QueriesStartInColliders = q.GetBoolean();
            if (root.TryGetProperty("ignoredCollisions", out var pairs))
            {
                foreach (var pair in pairs.EnumerateArray())
                {
                    var a = pair.GetArrayLength() == 2 ? Layers.NameToLayer(pair[0].GetString() ?? "") : -1;
                    var b = pair.GetArrayLength() == 2 ? Layers.NameToLayer(pair[1].GetString() ?? "") : -1;
                    if (a < 0 || b < 0)
                    {
                        Log.Error($"{path}: ignoredCollisions entry {pair.GetRawText()} must name two known layers; it is skipped.");
                        continue;
                    }
                    s.SetLayersCollide(a, b, false);
                }
            }
        }
        catch (Exception e) when (e is IOException or JsonException or ContentException or InvalidOperationException or UnauthorizedAccessException)
        {
            Log.Error($"{path}: physics settings could not be read ({e.Message}); defaults are used.");
            return new PhysicsSettings();
        }
        return s;
    }
}
