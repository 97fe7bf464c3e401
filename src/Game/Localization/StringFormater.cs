/*
 * Pure helpers that turn ids, numbers and durations into text, using the invariant culture so that
 * the result does not depend on the device's settings.
 */
using System.Globalization;
using System.Text;

namespace Gravemarch.Localization;

/// <summary>Formatting of ids, numbers and durations for screen texts.</summary>
public static class StringFormater
{
    public static string RemoveNonDigitCharacters(string s)
    {
        var sb = new StringBuilder(s.Length);
        foreach (var c in s)
        {
            if (c is >= '0' and <= '9') sb.Append(c);
        }
        return sb.ToString();
    }

    /// <summary>
    /// A string of zeros alone becomes empty, not "0".
    /// </summary>
    public static string RemoveZerosFromBegining(string s) => s.TrimStart('0');

    /// <summary>
    /// Letters go first, since zeros behind them only then lead the string: "level_007" gives
    /// "007", then "7".
    /// </summary>
    public static string FormatStringToId(string s) => RemoveZerosFromBegining(RemoveNonDigitCharacters(s));

    public static string NumberThousandSpaces(int value) => Group(value);

    /// <summary>
    /// A half rounds to the even neighbour, so 2.5 gives "2".
    /// </summary>
    public static string NumberThousandSpaces(float value) => Group((long)MathF.Round(value));

    /// <summary>
    /// Smaller units are dropped: 3725 gives "1h 2min" and 125 gives "2min". From -60 down the
    /// result is empty.
    /// </summary>
    public static string FormatSeconds(int t)
    {
        if (t >= 3600) return (t / 3600).ToString(CultureInfo.InvariantCulture) + "h " + (t % 3600 / 60).ToString(CultureInfo.InvariantCulture) + "min";
        if (t >= 60) return (t / 60).ToString(CultureInfo.InvariantCulture) + "min";
        if (t >= -59) return t.ToString(CultureInfo.InvariantCulture) + "s";
        return "";
    }

    /// <summary>
    /// Minutes are padded only behind hours: 65 gives "1:05" and 3725 gives "1:02:05".
    /// </summary>
    public static string FormatSecondsToCompleteTime(int t)
    {
        var h = t / 3600;
        var m = t % 3600 / 60;
        // The remainder of a negative time is negative, so it is held at 0.
        var s = Math.Max(0, t % 60);
        var minutes = (h > 0 && m <= 9 ? "0" : "") + m.ToString(CultureInfo.InvariantCulture);
        var seconds = (s <= 9 ? "0" : "") + s.ToString(CultureInfo.InvariantCulture);
        return h > 0 ? h.ToString(CultureInfo.InvariantCulture) + ":" + minutes + ":" + seconds : minutes + ":" + seconds;
    }

    private static string Group(long value)
    {
        // The shared invariant format is read-only, so a copy takes the space separator: 1234567
        // gives "1 234 567".
        var f = (NumberFormatInfo)CultureInfo.InvariantCulture.NumberFormat.Clone();
        f.NumberGroupSeparator = " ";
        return value.ToString("#,0", f);
    }
}
