using System.Globalization;

namespace Gravemarch.Level;

/// <summary>A level named as the player counts it: world W, level L of that world, both from 1 ("1-3").</summary>
public readonly record struct LevelId(int World, int Level)
{
    public static bool TryParse(string? text, out LevelId id)
    {
        id = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        var dash = text.IndexOf('-');
        if (dash <= 0 || dash == text.Length - 1) return false;
        if (!int.TryParse(text.AsSpan(0, dash), NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            || !int.TryParse(text.AsSpan(dash + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var l)
            || w < 1 || l < 1)
        {
            return false;
        }
        id = new LevelId(w, l);
        return true;
    }

    /// <summary>The 0-based index of the level within its world.</summary>
    public int LevelIndex => Level - 1;

    public override string ToString() => World.ToString(CultureInfo.InvariantCulture) + "-" + Level.ToString(CultureInfo.InvariantCulture);
}
