/*
 * Awake copies the GetString result for sectionName into the Text beside it, so markers such as #
 * and ^ stay as written; it does not listen for language changes, and CheckLoaded reports an id
 * the language files lack.
 */
using Gravemarch.Engine;
using Gravemarch.Engine.UI;

namespace Gravemarch.Localization;

/// <summary>Fills its object's text with the language file's value unchanged, once, when created.</summary>
public sealed class GetRawTranslatedText : Component, Gravemarch.Engine.Content.ILoadChecked
{
    public string sectionName = "";

    void Gravemarch.Engine.Content.ILoadChecked.CheckLoaded(Action<string, string> report)
        => Gravemarch.Localization.TextIds.Check(sectionName, nameof(sectionName), report);

    protected override void Awake()
    {
        var language = LanguageController.instance;
        var target = GetComponent<Text>();
        if (language is not null && target is not null) target.text = language.GetString(sectionName);
    }
}
