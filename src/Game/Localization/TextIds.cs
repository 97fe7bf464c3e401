using Gravemarch.Engine;
using Gravemarch.Engine.Content;

namespace Gravemarch.Localization;

/// <summary>Checks at load that a text id named by content is in the language files (English holds every id).</summary>
internal static class TextIds
{
    private sealed class Known
    {
        public IniFile? File;
    }

    public static void Check(string? id, string field, Action<string, string> report)
    {
        if (id is null)
        {
            report(field, "needs a text id, not null");
            return;
        }
        if (id.Length == 0) return;
        var known = Runtime.Current.Service<Known>();
        if (known.File is null)
        {
            var text = Resources.Load<TextAsset>(LanguageController.LANGUAGE_DIRECTIORY + LanguageController.LANGUAGE_FILE_PREFIX + SystemLanguage.English);
            known.File = new IniFile(text?.text);
        }
        if (!known.File.HasSection(id)) report(field, $"no text '{id}' in the language files");
    }
}
