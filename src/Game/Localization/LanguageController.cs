/*
 * Awake picks a language through GameLanguage and opens its file as an IniFile, in which each text
 * id is a section holding its text under one key. The GetString variants read from that file
 * through ReadValue and differ in which markers they turn into line breaks or spaces.
 * ForceLanguage swaps the file while the game runs and then raises OnLanguageChanged, on which
 * texts on screen refresh themselves.
 */
using Gravemarch.Engine;
using Gravemarch.Engine.Content;

namespace Gravemarch.Localization;

/// <summary>Opens the chosen language's file and answers text lookups by id.</summary>
public sealed class LanguageController : Singleton<LanguageController>
{
    public const string LANGUAGE_FILE_PREFIX = "Strings_";
    public const string LANGUAGE_KEY = "text";
    public const string LANGUAGE_DIRECTIORY = "Languages/";

    private const string LanguageLogPrefix = "Język w którym wyświetlamy teksty: ";

    public SystemLanguage gameLanguage;
    public string gameLanguageString = "";

    [NonSerialized]
    private IniFile? languageFile;

    private sealed class RunState
    {
        public Action? OnLanguageChanged;
    }

    /// <summary>Raised after another language's file has been opened, so screen texts can look themselves up again.</summary>
    public static Action? OnLanguageChanged
    {
        // The handlers are kept in a service of the current Runtime, not in a static field, so
        // they belong to that runtime.
        get => Runtime.Current.Service<RunState>().OnLanguageChanged;
        set => Runtime.Current.Service<RunState>().OnLanguageChanged = value;
    }

    protected override void Awake() => Initialize();

    /// <summary>Chooses the language again and reopens its file.</summary>
    public void Initialize()
    {
        gameLanguage = GameLanguage.GetSystemLanguageForDevice();
        gameLanguageString = gameLanguage.ToString();
        Log.Info(LanguageLogPrefix + gameLanguageString);
        OpenLanguageFile();
    }

    /// <summary>
    /// Changes the language shown now without storing it; GameLanguage.Choose is what remembers a
    /// choice. A language that is not available leaves the open file as it is.
    /// </summary>
    public void ForceLanguage(SystemLanguage lang)
    {
        if (!GameLanguage.IsAvailable(lang))
        {
            Log.Info("GRA NIE WSPIERA TEGO JEZYKA");
            return;
        }
        gameLanguage = lang;
        gameLanguageString = lang.ToString();
        Log.Info(LanguageLogPrefix + gameLanguageString);
        OpenLanguageFile();
        // Raised last, because handlers look their texts up at once and must find the new file
        // open.
        OnLanguageChanged?.Invoke();
    }

    public void CloseCurrentLanguageFile()
    {
        languageFile?.Close();
        languageFile = null;
    }

    public string GetString(string sectionName) => Lookup(sectionName, "Error occurred while geting localized string", s => s);

    /// <summary>
    /// Language files hold one line per value, so "#" stands for a line break: "Level#One" becomes
    /// two lines.
    /// </summary>
    public string GetStringWithNewLines(string sectionName)
        => Lookup(sectionName, "Error occurred while geting localized string with new line characters", s => s.Replace("#", "\n"));

    /// <summary>
    /// IniFile trims values, so "^" is how a text keeps a space at its start or end.
    /// </summary>
    public string GetStringWithSpaces(string sectionName)
        => Lookup(sectionName, "Error occurred while geting localized string with space characters", s => s.Replace("^", " "));

    public string GetStringWithNewLinesAndSpaces(string sectionName)
        => Lookup(sectionName, "Error occurred while geting localized string with new line and space characters",
            s => s.Replace("#", "\n").Replace("^", " "));

    /// <summary>
    /// Skips Lookup, so with no open file it logs the id as missing and returns "".
    /// </summary>
    public string GetRichString(string sectionName)
    {
        var value = ReadValue(sectionName);
        return value.Replace("<br>", "\n");
    }

    /// <summary>Whether the open file has a text for the id (asked without logging it as missing).</summary>
    public bool HasString(string sectionName) => (languageFile?.GetValue(sectionName, LANGUAGE_KEY) ?? "").Length > 0;

    public SystemLanguage GetSystemLanguage() => gameLanguage;

    public int GetSystemLanguageAsInt() => (int)gameLanguage;

    public string GetSystemLanguageAsString() => gameLanguageString;

    private void OpenLanguageFile()
    {
        CloseCurrentLanguageFile();
        var asset = Resources.Load<TextAsset>(LANGUAGE_DIRECTIORY + LANGUAGE_FILE_PREFIX + gameLanguageString);
        // A missing asset gives an empty IniFile, not null: lookups then return "" and log each id
        // as missing, rather than logging the failure message.
        languageFile = new IniFile(asset?.text);
    }

    /// <summary>
    /// The failure message is only for a closed file; a missing id is logged by ReadValue and the
    /// shape function then gets "".
    /// </summary>
    private string Lookup(string sectionName, string failure, Func<string, string> shape)
    {
        if (languageFile is null)
        {
            Log.Info(failure);
            return "";
        }
        return shape(ReadValue(sectionName));
    }

    private string ReadValue(string sectionName)
    {
        var value = languageFile?.GetValue(sectionName, LANGUAGE_KEY) ?? "";
        // A lone space is logged as missing too, but is still returned.
        if (value.Length == 0 || value == " ") Log.Info("MISSING LANG: sectionName=" + sectionName + " -> " + value);
        return value;
    }
}
