namespace Gravemarch.Localization;

/// <summary>
/// Sections of key = value pairs read from a text. The first occurrence of a section or of a key within a
/// section wins; lines outside sections, without "=" or starting with "=" are ignored. Names are case-sensitive.
/// </summary>
public sealed class IniFile
{
    private readonly Dictionary<string, Dictionary<string, string>> sections = new(StringComparer.Ordinal);

    public IniFile()
    {
    }

    public IniFile(string? text) => Open(text);

    public int SectionCount => sections.Count;

    public void Open(string? text)
    {
        sections.Clear();
        if (string.IsNullOrEmpty(text)) return;
        Dictionary<string, string>? current = null;
        using var reader = new StringReader(text);
        for (var raw = reader.ReadLine(); raw is not null; raw = reader.ReadLine())
        {
            var line = raw.Trim();
            if (line.Length > 2 && line[0] == '[' && line[^1] == ']')
            {
                var name = line[1..^1];
                // A repeated section opens nothing: its lines are skipped up to the next new section.
                current = sections.TryAdd(name, new Dictionary<string, string>(StringComparer.Ordinal)) ? sections[name] : null;
                continue;
            }
            if (current is null) continue;
            var eq = line.IndexOf('=');
            if (eq <= 0) continue;
            var key = line[..eq].Trim();
            if (key.Length == 0) continue;
            current.TryAdd(key, line[(eq + 1)..].Trim());
        }
    }

    public bool HasSection(string section) => sections.ContainsKey(section);

    /// <summary>The value, or "" when the section or the key is missing.</summary>
    public string GetValue(string section, string key)
        => sections.TryGetValue(section, out var keys) && keys.TryGetValue(key, out var value) ? value : "";

    public void Close() => sections.Clear();
}
