/*
 * Compares a value with its type's default, such as null or 0.
 */
namespace Gravemarch.Utilities;

public static class GenericExtensions
{
    public static bool IsDefault<T>(this T t) => EqualityComparer<T>.Default.Equals(t, default!);
}
