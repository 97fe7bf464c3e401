using Gravemarch.Engine;

namespace Gravemarch.Utilities;

public static class ListExtension
{
    /// <summary>A uniformly random element, or the default value when the sequence is empty.</summary>
    public static T? GetRandom<T>(this IEnumerable<T> source)
    {
        var list = source as IReadOnlyList<T> ?? source.ToList();
        return list.Count == 0 ? default : list[Rng.Range(0, list.Count)];
    }

    public static T? GetRandom<T>(this IEnumerable<T> source, Func<T, bool> predicate) => source.Where(predicate).ToList().GetRandom();
}
