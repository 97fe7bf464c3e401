using Gravemarch.Engine;
using Gravemarch.Engine.UI;

namespace Gravemarch.Localization;

/// <summary>Fills its object's text from the language file once, when created.</summary>
public class GetTranslatedText : Component
{
    public string sectionName = "";
    public bool withNewLines = true;

    protected override void Awake()
    {
        var language = LanguageController.instance;
        if (language is null) return;
        SetText(withNewLines ? language.GetStringWithNewLines(sectionName) : language.GetStringWithSpaces(sectionName));
    }

    public virtual void SetText(string text)
    {
        var target = GetComponent<Text>();
        if (target is not null) target.text = text;
    }
}
