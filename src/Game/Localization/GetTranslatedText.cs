using Gravemarch.Engine;
using Gravemarch.Engine.UI;

namespace Gravemarch.Localization;

/// <summary>Fills its object's text from the language file when created, and again when the language changes.</summary>
public class GetTranslatedText : Component, Gravemarch.Engine.Content.ILoadChecked
{
    public string sectionName = "";

    void Gravemarch.Engine.Content.ILoadChecked.CheckLoaded(Action<string, string> report)
        => Gravemarch.Localization.TextIds.Check(sectionName, nameof(sectionName), report);
    public bool withNewLines = true;

    [NonSerialized] private string? shownLanguage;

    protected override void Awake() => Refresh();

    // Texts on screen follow a language chosen in the settings at once.
    protected override void OnEnable()
    {
        LanguageController.OnLanguageChanged += Refresh;
        // A text that was hidden while the language changed catches up.
        if (LanguageController.instance is { } language && language.gameLanguageString != shownLanguage) Refresh();
    }

    protected override void OnDisable() => LanguageController.OnLanguageChanged -= Refresh;

    public void Refresh()
    {
        var language = LanguageController.instance;
        if (language is null) return;
        shownLanguage = language.gameLanguageString;
        SetText(withNewLines ? language.GetStringWithNewLines(sectionName) : language.GetStringWithSpaces(sectionName));
    }

    public virtual void SetText(string text)
    {
        var target = GetComponent<Text>();
        if (target is not null) target.text = text;
    }
}
