using System.Reflection;

namespace Gravemarch.Front;

/// <summary>
/// The game's version as players see it: the project's Version with the commit it was built from as build
/// metadata ("0.1.0+1a2b3c4d5e"). Shown by --version and on the title.
/// </summary>
public static class GameVersion
{
    private const int COMMIT_LENGTH = 10;

    public static string Text { get; } = Format(typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion);

    /// <summary>An informational version with a full commit hash in its metadata shortened to 10 digits.</summary>
    public static string Format(string? informational)
    {
        if (string.IsNullOrWhiteSpace(informational)) return "unknown";
        var plus = informational.IndexOf('+');
        if (plus < 0) return informational;
        var core = informational[..plus];
        var parts = informational[(plus + 1)..].Split('.');
        if (parts[0].Length > COMMIT_LENGTH && parts[0].All(Uri.IsHexDigit)) parts[0] = parts[0][..COMMIT_LENGTH];
        var metadata = string.Join('.', parts.Where(p => p.Length > 0));
        return metadata.Length == 0 ? core : core + "+" + metadata;
    }
}
