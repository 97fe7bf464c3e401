using System.Globalization;
using Gravemarch.Engine;
using Gravemarch.Engine.UI;
using Gravemarch.Localization;

namespace Gravemarch.Front;

/// <summary>
/// A screen text looked up by id, with "#" as a line break and "^" as a space, optionally with values put
/// in its {0}, {1} places; it looks itself up again when the language changes.
/// </summary>
public sealed class UI_LocalizedText : Component
{
    public string sectionName = "";

    [NonSerialized] private object[] args = [];
    [NonSerialized] private Text? target;

    public void Bind(string id, params object[] values)
    {
        sectionName = id;
        args = values;
        Refresh();
    }

    protected override void Awake() => target = GetComponent<Text>();

    protected override void OnEnable()
    {
        LanguageController.OnLanguageChanged += Refresh;
        Refresh();
    }

    protected override void OnDisable() => LanguageController.OnLanguageChanged -= Refresh;

    public void Refresh()
    {
        target ??= GetComponent<Text>();
        if (target is null || sectionName.Length == 0) return;
        target.text = Lookup(sectionName, args);
    }

    /// <summary>The translated format of <paramref name="id"/>, or <paramref name="fallback"/> when the language file lacks it.</summary>
    public static string Format(string id, string fallback)
    {
        var language = LanguageController.instance;
        var text = language?.HasString(id) == true ? language.GetStringWithNewLinesAndSpaces(id) : "";
        return text.Length > 0 && text.Contains("{0}", StringComparison.Ordinal) ? text : fallback;
    }

    /// <summary>The translated text of <paramref name="id"/> with its marks applied and the values put in.</summary>
    public static string Lookup(string id, params object[] values)
    {
        var raw = LanguageController.instance?.GetStringWithNewLinesAndSpaces(id) ?? "";
        if (values.Length == 0) return raw;
        try
        {
            return string.Format(CultureInfo.InvariantCulture, raw, values);
        }
        catch (FormatException)
        {
            Log.Error($"The text '{id}' does not fit its {values.Length} values: \"{raw}\"");
            return raw;
        }
    }
}
