/*
 * Checks how the game picks its language and reads its words, from the locale name through the
 * saved choice to the text behind an id. The controller tests set their inputs first (test switch,
 * device language source or saved setting) and then read LanguageController.instance, so the
 * choice is made from those inputs. Messages are compared through a captured log. The last two
 * tests leave the controller aside and check the shipped language files against one another and
 * against the ids named in the content.
 */
using Gravemarch.Engine;
using Gravemarch.Localization;

namespace Gravemarch.Game.Tests.Localization;

public sealed class LanguageControllerTests : IDisposable
{
    /// <summary>
    /// Start of the Polish log message that names the display language; the language's enum name
    /// follows it, as in "... teksty: Polish".
    /// </summary>
    private const string Chosen = "Język w którym wyświetlamy teksty: ";
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// German and Unknown devices both end in English, because the game has words for English and
    /// Polish alone. The first row shows that the test switch overrides even a supported device
    /// language.
    /// </summary>
    [Theory]
    [InlineData(true, SystemLanguage.Polish, SystemLanguage.English)]
    [InlineData(false, SystemLanguage.Polish, SystemLanguage.Polish)]
    [InlineData(false, SystemLanguage.German, SystemLanguage.English)]
    [InlineData(false, SystemLanguage.Unknown, SystemLanguage.English)]
    public void The_device_language_is_used_only_when_accepted_and_the_test_switch_is_off(bool testSwitch, SystemLanguage device, SystemLanguage expected)
    {
        GameLanguage._isTestLanguage = testSwitch;
        GameLanguage.DeviceLanguageSource = () => device;
        // The capture has to be open before the controller is touched, or the message about the
        // chosen language could be logged too early to be seen.
        using var log = Log.Capture();

        var controller = LanguageController.instance!;

        Assert.Equal(expected, controller.GetSystemLanguage());
        Assert.Equal(expected.ToString(), controller.GetSystemLanguageAsString());
        Assert.Equal((int)expected, controller.GetSystemLanguageAsInt());
        Assert.Contains(Chosen + expected, log.Messages);
        // Each language file answers with its own words.
        Assert.Equal(expected == SystemLanguage.Polish ? "Dalej" : "Next", controller.GetString("NEXT"));
    }

    [Fact]
    public void Forcing_a_language_the_game_lacks_is_refused_and_either_language_it_has_can_be_chosen_and_chosen_back()
    {
        var controller = LanguageController.instance!;
        using var log = Log.Capture();

        controller.ForceLanguage(SystemLanguage.German);
        // The whole list is compared, so a refusal logs this one message (Polish for "the game
        // does not support this language") and no message about a chosen language.
        Assert.Equal(["GRA NIE WSPIERA TEGO JEZYKA"], log.Messages);
        Assert.Equal(SystemLanguage.English, controller.gameLanguage);

        controller.ForceLanguage(SystemLanguage.Polish);
        Assert.Equal(SystemLanguage.Polish, controller.gameLanguage);
        // Contains is used here because the refusal from the German attempt is still in the same
        // log.
        Assert.Contains(Chosen + "Polish", log.Messages);
        Assert.Equal("Dalej", controller.GetString("NEXT"));

        controller.ForceLanguage(SystemLanguage.English);
        Assert.Equal(SystemLanguage.English, controller.gameLanguage);
        Assert.Equal("Next", controller.GetString("NEXT"));
    }

    /// <summary>
    /// A null choice means that nothing is stored. "Klingon" names no known language, so the stored
    /// value is passed over and the Polish device decides.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.Polish, null, SystemLanguage.Polish)]
    [InlineData(SystemLanguage.German, null, SystemLanguage.English)]
    [InlineData(SystemLanguage.Polish, "English", SystemLanguage.English)]
    [InlineData(SystemLanguage.English, "Polish", SystemLanguage.Polish)]
    [InlineData(SystemLanguage.Polish, "Klingon", SystemLanguage.Polish)]
    public void The_players_choice_beats_the_device_language(SystemLanguage device, string? chosen, SystemLanguage expected)
    {
        GameLanguage.DeviceLanguageSource = () => device;
        // Stored before the controller is first read, since the choice has to be there when the
        // language is picked.
        if (chosen is not null) SettingsStore.SetString(GameLanguage.CHOSEN_LANGUAGE_KEY, chosen);
        Assert.Equal(expected, LanguageController.instance!.GetSystemLanguage());
    }

    /// <summary>
    /// FromLocale reports the language even when the game has no words for it: "de_DE.UTF-8" gives
    /// German, and falling back to English is left to the later choice. "C" names no language and
    /// gives Unknown.
    /// </summary>
    [Theory]
    [InlineData("pl_PL.UTF-8", SystemLanguage.Polish)]
    [InlineData("pl", SystemLanguage.Polish)]
    [InlineData("de_DE.UTF-8", SystemLanguage.German)]
    [InlineData("C", SystemLanguage.Unknown)]
    public void The_locale_names_the_device_language(string locale, SystemLanguage expected)
        => Assert.Equal(expected, DeviceLanguage.FromLocale(locale));

    [Fact]
    public void Replacement_marks_are_applied_by_each_variant_only()
    {
        var controller = LanguageController.instance!;
        // HINT_HOLD holds "Hold to walk#Release to wait".
        Assert.Equal("Hold to walk#Release to wait", controller.GetString("HINT_HOLD"));
        Assert.Equal("Hold to walk\nRelease to wait", controller.GetStringWithNewLines("HINT_HOLD"));
        // The spaces variant leaves "#" alone, and this text holds nothing that it would replace,
        // so the result equals the stored text.
        Assert.Equal("Hold to walk#Release to wait", controller.GetStringWithSpaces("HINT_HOLD"));
        Assert.Equal("Hold to walk\nRelease to wait", controller.GetStringWithNewLinesAndSpaces("HINT_HOLD"));
    }

    [Fact]
    public void A_missing_id_is_logged_and_gives_empty_text_and_a_closed_file_logs_the_failure()
    {
        var controller = LanguageController.instance!;
        using var log = Log.Capture();

        Assert.Equal("", controller.GetString("NO_SUCH_TEXT"));
        // The message ends with the value that was found, which is empty here, so nothing follows
        // the arrow.
        Assert.Equal(["MISSING LANG: sectionName=NO_SUCH_TEXT -> "], log.Messages);

        // Cleared because the next check compares the complete list, in call order: four failed
        // reads must give four messages, one worded for each variant.
        log.Clear();
        controller.CloseCurrentLanguageFile();
        Assert.Equal("", controller.GetString("NEXT"));
        Assert.Equal("", controller.GetStringWithNewLines("NEXT"));
        Assert.Equal("", controller.GetStringWithSpaces("NEXT"));
        Assert.Equal("", controller.GetStringWithNewLinesAndSpaces("NEXT"));
        Assert.Equal([
            "Error occurred while geting localized string",
            "Error occurred while geting localized string with new line characters",
            "Error occurred while geting localized string with space characters",
            "Error occurred while geting localized string with new line and space characters",
        ], log.Messages);

        // Initialize opens the language file again after the close, and the same controller
        // answers as before.
        controller.Initialize();
        Assert.Equal("Next", controller.GetString("NEXT"));
    }

    [Theory]
    [InlineData("pl_PL.UTF-8", SystemLanguage.Polish)]
    [InlineData("en_GB", SystemLanguage.English)]
    [InlineData("de", SystemLanguage.German)]
    [InlineData("C", SystemLanguage.Unknown)]
    [InlineData("C.UTF-8", SystemLanguage.Unknown)]
    public void The_desktop_reads_the_language_from_the_locale(string locale, SystemLanguage expected)
        => Assert.Equal(expected, DeviceLanguage.FromLocale(locale));

    [Fact]
    public void Both_language_files_hold_the_same_ids_and_no_empty_text()
    {
        var root = Gravemarch.Engine.Content.ContentRoot.Find();
        var english = Ids(File.ReadAllText(Path.Combine(root, "Languages", "Strings_English.ini")));
        var polish = Ids(File.ReadAllText(Path.Combine(root, "Languages", "Strings_Polish.ini")));
        // Sorted before comparing, so the two files may list their ids in different orders. An id
        // found in just one of them fails here.
        Assert.Equal(english.Keys.Order(), polish.Keys.Order());
        Assert.All(english.Concat(polish), p => Assert.False(string.IsNullOrWhiteSpace(p.Value), p.Key));
    }

    [Fact]
    public void Every_text_id_the_screens_ask_for_is_in_both_language_files()
    {
        var root = Gravemarch.Engine.Content.ContentRoot.Find();
        // Collects the quoted value after "sectionName" from the JSON files below the content
        // root. The set drops repeats, so an id used on several screens is checked once per
        // language.
        var used = Directory.EnumerateFiles(root, "*.json", SearchOption.AllDirectories)
            .SelectMany(f => System.Text.RegularExpressions.Regex.Matches(File.ReadAllText(f), "\"sectionName\":\\s*\"([^\"]+)\"").Select(m => m.Groups[1].Value))
            .ToHashSet();
        // Without this, a pattern that matched nothing would leave an empty set and the checks
        // below would pass without testing anything.
        Assert.NotEmpty(used);
        foreach (var language in new[] { "English", "Polish" })
        {
            var ids = Ids(File.ReadAllText(Path.Combine(root, "Languages", "Strings_" + language + ".ini")));
            Assert.All(used, id => Assert.True(ids.ContainsKey(id), $"{id} is missing from Strings_{language}"));
        }
    }

    /// <summary>
    /// Maps each section header to its "text" value. Headers are found by a scan here, while the
    /// values come from IniFile, so a section without a text key appears with an empty value. For
    /// example, "[NEXT]\r" is trimmed to "[NEXT]" and gives the id NEXT.
    /// </summary>
    private static Dictionary<string, string> Ids(string text)
    {
        var ini = new IniFile(text);
        var ids = new Dictionary<string, string>();
        foreach (var line in text.Split('\n'))
        {
            var l = line.Trim();
            // A length above 2 matches the parser's own rule that "[]" opens no section. A
            // repeated header just writes the same value again.
            if (l.Length > 2 && l[0] == '[' && l[^1] == ']') ids[l[1..^1]] = ini.GetValue(l[1..^1], "text");
        }
        return ids;
    }
}
