/*
 * Produces damaged variants of an input text for the fuzzer. MutateText runs a number of rounds,
 * each working on the result of the last, and picks a change to the JSON tree or to the raw bytes.
 * The tree route lists the nodes, picks one and removes, repeats or replaces it; text that does
 * not parse goes the byte route. All choices come from the Random passed in, so the order and
 * number of draws decide whether a seed gives the same inputs again.
 */
using System.Text;
using System.Text.Json.Nodes;

namespace Gravemarch.Fuzz;

/// <summary>Mutations of a seed input: structure-aware for JSON (numbers, types, keys, lists), byte-level otherwise.</summary>
internal sealed class Mutator(Random rng)
{
    /// <summary>
    /// Values at and around limits: 2147483648 is one past the largest int, 1e39 is beyond the
    /// range of a float, and 16777217 is the first whole number a float cannot hold exactly.
    /// </summary>
    private static readonly double[] Numbers =
    [
        0, -1, 1, 2, 3, 0.5, -0.5, 1e-7, 59, 60, 99, 100, 101, 255, 256, 1000, 1024, 1025, 10000, 10001,
        999999, 1000000, 1000001, -1000000, -1000001, 2147483647, -2147483648, 2147483648, 4294967296,
        9.2e18, 1e30, 1e39, -1e39, 1e308, -1e308, 5e-324, 3.4e38, 16777217,
    ];

    private static readonly string[] Texts =
    [
        "", " ", "null", "NaN", "Infinity", "-1", "1e999", "\u0000", "\uFFFD", "🧟", "../../etc/passwd", "/",
        "@", "@Prefabs/Zombies/Zombie", "#", "a:b", "..", "[", "{", new string('x', 5000), "Zombie", "Obstacle", "CRUSH",
    ];

    public string MutateText(string seed, int rounds)
    {
        var text = seed;
        for (var i = 0; i < rounds; i++)
        {
            text = rng.Next(10) switch
            {
                < 7 when TryMutateJson(text, out var json) => json,
                _ => MutateBytes(text),
            };
        }
        return text;
    }

    public bool TryMutateJson(string text, out string result)
    {
        // Set first, so that the caller gets the text back unchanged whenever the answer is false.
        result = text;
        try
        {
            return TryMutateJsonTree(text, ref result);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or System.Text.Json.JsonException)
        {
            // A tree the node model itself refuses (a repeated key): mutate its bytes instead.
            return false;
        }
    }

    private bool TryMutateJsonTree(string text, ref string result)
    {
        JsonNode? root;
        try
        {
            // Accepts comments and trailing commas so that hand-written files can be changed as
            // trees too. Neither survives, since the result is written out anew.
            root = JsonNode.Parse(text, documentOptions: new System.Text.Json.JsonDocumentOptions
            {
                CommentHandling = System.Text.Json.JsonCommentHandling.Skip,
                AllowTrailingCommas = true,
            });
        }
        catch (System.Text.Json.JsonException)
        {
            return false;
        }
        // The JSON text null parses to a null root, which offers no tree to change.
        if (root is null) return false;
        var nodes = new List<(JsonNode? Parent, string? Key, int Index, JsonNode? Node)>();
        Collect(null, null, -1, root, nodes, 0);
        if (nodes.Count == 0) return false;
        var (parent, key, index, node) = nodes[rng.Next(nodes.Count)];
        var replacement = Replacement(node, nodes);
        switch (parent)
        {
            // Only the root has no parent, so here the entire document is replaced. A null
            // replacement is written as null below.
            case null:
                root = replacement;
                break;
            case JsonObject obj:
                switch (rng.Next(6))
                {
                    case 0:
                        obj.Remove(key!);
                        break;
                    case 1:
                        // A second copy of the key, as a hand edit might leave it.
                        result = (root?.ToJsonString() ?? "null").Replace("\"" + key + "\":", "\"" + key + "\":" + (replacement?.ToJsonString() ?? "null") + ",\"" + key + "\":", StringComparison.Ordinal);
                        return true;
                    default:
                        obj[key!] = replacement;
                        break;
                }
                break;
            case JsonArray arr:
                switch (rng.Next(5))
                {
                    case 0:
                        arr.RemoveAt(index);
                        break;
                    case 1:
                        // Puts 1 to 39 copies in front of the original. Each must be a clone,
                        // because a node can have only one parent.
                        for (var n = rng.Next(1, 40); n > 0; n--) arr.Insert(index, node?.DeepClone());
                        break;
                    default:
                        arr[index] = replacement;
                        break;
                }
                break;
        }
        result = root?.ToJsonString() ?? "null";
        return true;
    }

    /// <summary>
    /// Returns a node without a parent, either new or cloned, since the caller attaches it to the
    /// tree and an attached node would be refused.
    /// </summary>
    private JsonNode? Replacement(JsonNode? node, List<(JsonNode? Parent, string? Key, int Index, JsonNode? Node)> all)
    {
        switch (rng.Next(8))
        {
            case 0: return null;
            case 1: return JsonValue.Create(Numbers[rng.Next(Numbers.Length)] * (rng.Next(4) == 0 ? -1 : 1));
            case 2: return JsonValue.Create(Texts[rng.Next(Texts.Length)]);
            case 3: return JsonValue.Create(rng.Next(2) == 0);
            case 4: return new JsonArray();
            case 5: return new JsonObject();
            case 6:
                // Something from elsewhere in the same file: a name, a list, an object of another shape.
                return all[rng.Next(all.Count)].Node?.DeepClone();
            default:
                // Moves a number by -3 to 3, to slip just past a limit near the seed's own value;
                // 10 may become 7 or 13. Other kinds of node get a number from the table.
                if (node is JsonValue v && v.TryGetValue(out double d)) return JsonValue.Create(d + rng.Next(-3, 4));
                return JsonValue.Create(Numbers[rng.Next(Numbers.Length)]);
        }
    }

    /// <summary>
    /// Lists each node with the place needed to change it: the key in an object, the index in a
    /// list, -1 where there is none. Children of nodes deeper than 40 are left out, which bounds
    /// the recursion.
    /// </summary>
    private static void Collect(JsonNode? parent, string? key, int index, JsonNode? node, List<(JsonNode?, string?, int, JsonNode?)> into, int depth)
    {
        into.Add((parent, key, index, node));
        if (depth > 40) return;
        switch (node)
        {
            case JsonObject obj:
                foreach (var (k, v) in obj.ToList()) Collect(obj, k, -1, v, into, depth + 1);
                break;
            case JsonArray arr:
                for (var i = 0; i < arr.Count; i++) Collect(arr, null, i, arr[i], into, depth + 1);
                break;
        }
    }

    /// <summary>
    /// Makes 1 to 5 edits on the UTF-8 form, so a cut can fall inside a character. Decoding turns
    /// broken sequences into U+FFFD, and the result is a valid string again.
    /// </summary>
    public string MutateBytes(string text)
    {
        var bytes = new List<byte>(Encoding.UTF8.GetBytes(text));
        var n = rng.Next(1, 6);
        for (var i = 0; i < n; i++)
        {
            var at = bytes.Count == 0 ? 0 : rng.Next(bytes.Count);
            // On empty input the guarded cases fail and land in default, which inserts a number,
            // so there is no index into an empty list.
            switch (rng.Next(6))
            {
                case 0 when bytes.Count > 0: bytes[at] ^= (byte)(1 << rng.Next(8)); break;
                // The length is capped at the end: at position 10 of 12 bytes, a draw of 9 removes
                // 2.
                case 1 when bytes.Count > 0: bytes.RemoveRange(at, Math.Min(rng.Next(1, 16), bytes.Count - at)); break;
                case 2: bytes.Insert(at, (byte)rng.Next(256)); break;
                case 3 when bytes.Count > 0:
                    var len = Math.Min(rng.Next(1, 64), bytes.Count - at);
                    bytes.InsertRange(rng.Next(bytes.Count), bytes.GetRange(at, len));
                    break;
                case 4: bytes.InsertRange(at, Encoding.UTF8.GetBytes("\"" + Texts[rng.Next(Texts.Length)] + "\"")); break;
                default: bytes.InsertRange(at, Encoding.UTF8.GetBytes(Numbers[rng.Next(Numbers.Length)].ToString(System.Globalization.CultureInfo.InvariantCulture))); break;
            }
        }
        return Encoding.UTF8.GetString(bytes.ToArray());
    }
}
