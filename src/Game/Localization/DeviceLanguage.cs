/*
 * Query takes the first locale variable that is not blank and passes it to FromLocale, which cuts
 * it down to its language code and looks that up in byCode. Unknown is the answer when no variable
 * is set or the code is not in the table, and GameLanguage then falls back to English unless
 * Unknown is listed as available.
 */
namespace Gravemarch.Localization;

/// <summary>
/// The desktop's answer to "which language is the device set to": the POSIX locale variables, in the order
/// the C library reads them (LC_ALL, LC_MESSAGES, LANG).
/// </summary>
public static class DeviceLanguage
{
    /// <summary>
    /// Case is ignored, so "PL" finds Polish. Several codes may share one language: nb, nn and no
    /// are all Norwegian, and sh, hr and sr are all SerboCroatian.
    /// </summary>
    private static readonly Dictionary<string, SystemLanguage> byCode = new(StringComparer.OrdinalIgnoreCase)
    {
        ["af"] = SystemLanguage.Afrikaans, ["ar"] = SystemLanguage.Arabic, ["eu"] = SystemLanguage.Basque,
        ["be"] = SystemLanguage.Belarusian, ["bg"] = SystemLanguage.Bulgarian, ["ca"] = SystemLanguage.Catalan,
        ["zh"] = SystemLanguage.Chinese, ["cs"] = SystemLanguage.Czech, ["da"] = SystemLanguage.Danish,
        ["nl"] = SystemLanguage.Dutch, ["en"] = SystemLanguage.English, ["et"] = SystemLanguage.Estonian,
        ["fo"] = SystemLanguage.Faroese, ["fi"] = SystemLanguage.Finnish, ["fr"] = SystemLanguage.French,
        ["de"] = SystemLanguage.German, ["el"] = SystemLanguage.Greek, ["he"] = SystemLanguage.Hebrew,
        ["hu"] = SystemLanguage.Hungarian, ["is"] = SystemLanguage.Icelandic, ["id"] = SystemLanguage.Indonesian,
        ["it"] = SystemLanguage.Italian, ["ja"] = SystemLanguage.Japanese, ["ko"] = SystemLanguage.Korean,
        ["lv"] = SystemLanguage.Latvian, ["lt"] = SystemLanguage.Lithuanian, ["nb"] = SystemLanguage.Norwegian,
        ["nn"] = SystemLanguage.Norwegian, ["no"] = SystemLanguage.Norwegian, ["pl"] = SystemLanguage.Polish,
        ["pt"] = SystemLanguage.Portuguese, ["ro"] = SystemLanguage.Romanian, ["ru"] = SystemLanguage.Russian,
        ["sh"] = SystemLanguage.SerboCroatian, ["hr"] = SystemLanguage.SerboCroatian, ["sr"] = SystemLanguage.SerboCroatian,
        ["sk"] = SystemLanguage.Slovak, ["sl"] = SystemLanguage.Slovenian, ["es"] = SystemLanguage.Spanish,
        ["sv"] = SystemLanguage.Swedish, ["th"] = SystemLanguage.Thai, ["tr"] = SystemLanguage.Turkish,
        ["uk"] = SystemLanguage.Ukrainian, ["vi"] = SystemLanguage.Vietnamese,
    };

    public static SystemLanguage Query()
    {
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var value = Environment.GetEnvironmentVariable(name);
            // The first filled variable decides even if its code is unknown: LC_ALL=C with
            // LANG=pl_PL gives Unknown, not Polish.
            if (!string.IsNullOrWhiteSpace(value)) return FromLocale(value);
        }
        return SystemLanguage.Unknown;
    }

    /// <summary>"pl_PL.UTF-8" → Polish; "C", "POSIX" and unknown codes → Unknown.</summary>
    public static SystemLanguage FromLocale(string locale)
    {
        // Territory, encoding and modifier are dropped at whichever separator comes first:
        // "sr@latin" gives "sr" and "C.UTF-8" gives "C".
        var end = locale.IndexOfAny(['_', '-', '.', '@']);
        // Without a separator the whole value is the code, as in "de".
        var code = end < 0 ? locale : locale[..end];
        return byCode.TryGetValue(code.Trim(), out var lang) ? lang : SystemLanguage.Unknown;
    }
}
