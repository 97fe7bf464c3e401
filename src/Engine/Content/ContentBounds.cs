using System.Globalization;
using System.Numerics;
using System.Reflection;

namespace Gravemarch.Engine.Content;

/// <summary>
/// The range a content field's number must lie in; the loader refuses a value outside it with a located
/// error. Without one, a number only has to be within <see cref="ContentBounds.LIMIT"/> either way.
/// A bound on a list, vector or min-max range applies to each number in it.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class BoundAttribute(double min, double max) : Attribute
{
    public double Min { get; } = min;

    public double Max { get; } = max;
}

/// <summary>The limits every number read from content must keep, so that no value can hang or break a level.</summary>
public static class ContentBounds
{
    /// <summary>No content number is larger than this either way: far beyond any size, speed or time in a level.</summary>
    public const double LIMIT = 1_000_000;

    // Reading an attribute builds a new instance each time; every content number goes through here.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<FieldInfo, BoundAttribute?> bounds = new();

    /// <summary>Throws a content error when <paramref name="value"/> is outside the whole-content limit.</summary>
    public static double Within(double value)
    {
        if (!double.IsFinite(value)) throw new ContentException("must be a finite number");
        if (value < -LIMIT || value > LIMIT) throw new ContentException($"must be between {Show(-LIMIT)} and {Show(LIMIT)}");
        return value;
    }

    /// <summary>Throws a content error when a number in <paramref name="value"/> is outside the field's own bound.</summary>
    public static void CheckField(FieldInfo field, object? value)
    {
        if (value is null) return;
        var bound = bounds.GetOrAdd(field, static f => f.GetCustomAttribute<BoundAttribute>());
        if (bound is null) return;
        foreach (var n in Numbers(value))
        {
            if (n < bound.Min || n > bound.Max) throw new ContentException($"must be between {Show(bound.Min)} and {Show(bound.Max)}, not {Show(n)}");
        }
    }

    /// <summary>Every bound field of the type, for the documentation check.</summary>
    public static IEnumerable<(FieldInfo Field, BoundAttribute Bound)> BoundFields(Type type)
        => type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
            .Select(f => (f, f.GetCustomAttribute<BoundAttribute>()!))
            .Where(p => p.Item2 is not null);

    private static IEnumerable<double> Numbers(object value)
    {
        switch (value)
        {
            case int i: yield return i; break;
            case long l: yield return l; break;
            case float f: yield return f; break;
            case double d: yield return d; break;
            case Vector2 v: yield return v.X; yield return v.Y; break;
            case Rendering.MinMaxCurve c: yield return c.min; yield return c.max; break;
            case System.Collections.IEnumerable list and not string:
                foreach (var item in list)
                {
                    if (item is null) continue;
                    foreach (var n in Numbers(item)) yield return n;
                }
                break;
        }
    }

    private static string Show(double v) => v.ToString("0.######", CultureInfo.InvariantCulture);
}
