/*
 * Turns one JSON element into a value of the type the caller asks for, choosing the branch by that
 * type and then checking that the JSON fits it. TryReadSimple is the dispatcher, and the Read
 * methods hold the rules for types with several spellings or a shared number check. JSON that does
 * not fit a handled type ends in a ContentException whose message says what was expected but not
 * which file or property was being read. No state is kept here, but reading an asset goes back
 * into ResourceStore.Load, which can open files and fill its cache.
 */
using System.Numerics;
using System.Text.Json;

namespace Gravemarch.Engine.Content;

/// <summary>Reads the plain values of content: numbers, text, enums, vectors, colours, layer masks and assets.</summary>
internal static class ValueReader
{
    /// <summary>
    /// False means only that the type is not one handled here. True can come with a null value:
    /// JSON null is accepted for nullable types, text, assets and plain object, so callers must
    /// test the result and not the value.
    /// </summary>
    public static bool TryReadSimple(JsonElement e, Type type, ResourceStore resources, out object? value)
    {
        value = null;
        // Unwrapped first because the comparisons below match exact types: int? would miss the int
        // branch. JSON null ends here for int?, while for a plain int it goes on and is refused.
        var under = Nullable.GetUnderlyingType(type);
        if (under is not null)
        {
            if (e.ValueKind == JsonValueKind.Null) return true;
            type = under;
        }
        if (type == typeof(string))
        {
            value = e.ValueKind switch
            {
                JsonValueKind.String => e.GetString(),
                JsonValueKind.Null => null,
                _ => throw new ContentException("must be text"),
            };
            return true;
        }
        if (type == typeof(bool))
        {
            value = e.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw new ContentException("must be true or false"),
            };
            return true;
        }
        if (type == typeof(int))
        {
            // The kind is tested first because TryGetInt32 throws on an element that is not a
            // number; for 1.5 or 3000000000 it returns false, which gives the same message.
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out var i)) throw new ContentException("must be a whole number");
            value = (int)ContentBounds.Within(i);
            return true;
        }
        if (type == typeof(long))
        {
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt64(out var l)) throw new ContentException("must be a whole number");
            value = (long)ContentBounds.Within(l);
            return true;
        }
        if (type == typeof(float))
        {
            value = ReadFloat(e);
            return true;
        }
        if (type == typeof(double))
        {
            // Goes through float, so a double field holds float precision: 0.1 arrives as about
            // 0.100000001.
            value = (double)ReadFloat(e);
            return true;
        }
        if (type.IsEnum)
        {
            value = ReadEnum(e, type);
            return true;
        }
        if (type == typeof(Vector2))
        {
            value = ReadVector2(e);
            return true;
        }
        if (type == typeof(Vector3))
        {
            var f = ReadFloats(e, 2, 3);
            // Two numbers are enough: [4, 7] gives (4, 7, 0).
            value = new Vector3(f[0], f[1], f.Length > 2 ? f[2] : 0f);
            return true;
        }
        if (type == typeof(Vector4) || type == typeof(Rendering.Rect))
        {
            var f = ReadFloats(e, 4, 4);
            value = type == typeof(Vector4) ? new Vector4(f[0], f[1], f[2], f[3]) : new Rendering.Rect(f[0], f[1], f[2], f[3]);
            return true;
        }
        if (type == typeof(Color))
        {
            value = ReadColor(e);
            return true;
        }
        if (type == typeof(LayerMask))
        {
            value = ReadMask(e);
            return true;
        }
        if (typeof(Asset).IsAssignableFrom(type))
        {
            if (e.ValueKind == JsonValueKind.Null) return true;
            if (e.ValueKind != JsonValueKind.String) throw new ContentException("must be a resource path");
            var path = e.GetString()!;
            // Load returns null on failure, and the throw turns that into an error of the element
            // being read. Its results are cached by type and path, so equal references share one
            // asset object.
            value = resources.Load(type, path) ?? throw new ContentException($"resource '{path}' ({type.Name}) not found");
            return true;
        }
        if (type == typeof(object))
        {
            value = e.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                JsonValueKind.Number => ContentBounds.Within(e.GetDouble()),
                JsonValueKind.String => e.GetString(),
                JsonValueKind.Null => null,
                _ => throw new ContentException("must be a bool, number or text"),
            };
            return true;
        }
        return false;
    }

    /// <summary>An enum by its name (flags as "A, B"); a number is refused: it says nothing to a reader and breaks when the names move.</summary>
    public static object ReadEnum(JsonElement e, Type type)
    {
        var names = Enum.GetNames(type);
        if (e.ValueKind == JsonValueKind.String)
        {
            var text = e.GetString()!;
            var parts = type.IsDefined(typeof(FlagsAttribute), false) ? text.Split(',', StringSplitOptions.TrimEntries) : [text];
            // Names must match exactly, including case. The test comes before Enum.Parse because
            // that would also accept digits such as "3", and comma lists for enums without the
            // Flags attribute.
            if (parts.All(p => Array.IndexOf(names, p) >= 0)) return Enum.Parse(type, text);
        }
        // The hint appears only for a number that is a defined value: if B is 1, writing 1 adds ";
        // write the name (1 is B)".
        var hint = e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var n) && Enum.IsDefined(type, Enum.ToObject(type, n))
            ? $"; write the name ({n} is {Enum.ToObject(type, n)})"
            : "";
        throw new ContentException($"must be one of {string.Join(", ", names)}{hint}");
    }

    public static float ReadFloat(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Number) throw new ContentException("must be a number");
        return (float)ContentBounds.Within(e.GetDouble());
    }

    public static Vector2 ReadVector2(JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.Object)
        {
            // In the object form a missing coordinate is 0, so {"y": 3} gives (0, 3); the list
            // form needs both.
            var x = e.TryGetProperty("x", out var xe) ? ReadFloat(xe) : 0f;
            var y = e.TryGetProperty("y", out var ye) ? ReadFloat(ye) : 0f;
            return new Vector2(x, y);
        }
        var f = ReadFloats(e, 2, 2);
        return new Vector2(f[0], f[1]);
    }

    public static Color ReadColor(JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            return Color.TryParse(e.GetString()!, out var c) ? c : throw new ContentException($"'{e.GetString()}' is not a colour (#RRGGBB or #RRGGBBAA)");
        }
        var f = ReadFloats(e, 3, 4);
        // Alpha defaults to 1 when the list has three numbers.
        return new Color(f[0], f[1], f[2], f.Length > 3 ? f[3] : 1f);
    }

    public static LayerMask ReadMask(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Number when e.TryGetInt32(out var bits):
                // A number is taken as the bits themselves, not as a layer index: 5 selects layers
                // 0 and 2.
                return new LayerMask(bits);
            case JsonValueKind.String:
                return new LayerMask(1 << Layer(e.GetString()!));
            case JsonValueKind.Array:
                var v = 0;
                foreach (var item in e.EnumerateArray())
                {
                    if (item.ValueKind != JsonValueKind.String) throw new ContentException("a layer mask lists layer names");
                    // Each name adds its bit, so layers 2 and 5 give 4 | 32 = 36. Repeated names
                    // change nothing, and an empty list gives 0.
                    v |= 1 << Layer(item.GetString()!);
                }
                return new LayerMask(v);
            default:
                throw new ContentException("a layer mask is a list of layer names");
        }

        static int Layer(string name)
        {
            var l = Layers.NameToLayer(name);
            // A negative index must not reach the shift: C# uses only the low five bits of the
            // count, so 1 << -1 would silently select layer 31.
            return l >= 0 ? l : throw new ContentException($"unknown layer '{name}'");
        }
    }

    /// <summary>
    /// The result is as long as the JSON list, between min and max, so callers with an optional
    /// last number test Length before reading it.
    /// </summary>
    private static float[] ReadFloats(JsonElement e, int min, int max)
    {
        if (e.ValueKind != JsonValueKind.Array) throw new ContentException($"must be a list of {min} numbers");
        var n = e.GetArrayLength();
        if (n < min || n > max) throw new ContentException(min == max ? $"must be a list of {min} numbers" : $"must be a list of {min} to {max} numbers");
        var result = new float[n];
        var i = 0;
        foreach (var item in e.EnumerateArray()) result[i++] = ReadFloat(item);
        return result;
    }
}
