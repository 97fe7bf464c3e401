/*
 * Reads a build's dependency list, looks each package up in a folder of restored packages and
 * writes the licence files with an index to an output folder. Collect runs the whole job:
 * ShippedPackages names the packages, IsLicenseFile picks their files, StripCopyright helps fill
 * in a standard text where there are none, and Index lists the result. Missing licences are
 * gathered along the way and thrown together at the end, so a failed run can leave copied files
 * behind but does not write the index.
 */
using System.Text;
using System.Text.Json;
using System.Xml.Linq;

namespace Gravemarch.ReleaseKit;

/// <summary>
/// Gathers the licence of every package a published build ships (from its .deps.json): the package's own
/// licence and notice files, else the standard text of its licence expression with its copyright line.
/// A package with neither is an error, so nothing ships without its licence.
/// </summary>
public static class Licenses
{
    /// <summary>
    /// Files holds paths relative to the output folder, which the index prints as they are.
    /// </summary>
    public sealed record Entry(string Component, string Version, string License, IReadOnlyList<string> Files);

    public static IReadOnlyList<(string Name, string Version)> ShippedPackages(string depsJson)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(depsJson));
        if (!doc.RootElement.TryGetProperty("libraries", out var libraries))
            throw new InvalidDataException($"{depsJson} has no \"libraries\"");
        var list = new List<(string, string)>();
        foreach (var lib in libraries.EnumerateObject())
        {
            var type = lib.Value.TryGetProperty("type", out var t) ? t.GetString() : null;
            // Other kinds, such as the project's own entry, are skipped, and so is a library that
            // states no type.
            if (type is not ("package" or "runtimepack")) continue;
            var slash = lib.Name.IndexOf('/');
            // Names have the form name/version. This rejects both a missing slash (-1) and an
            // empty name (0).
            if (slash <= 0) throw new InvalidDataException($"{depsJson}: library '{lib.Name}' has no version");
            var name = lib.Name[..slash];
            // The dependency list puts this prefix before a runtime pack's name, but its package
            // folder lacks it: "runtimepack.Some.Pack/1.0" yields "Some.Pack" and "1.0".
            if (type == "runtimepack" && name.StartsWith("runtimepack.", StringComparison.Ordinal)) name = name["runtimepack.".Length..];
            list.Add((name, lib.Name[(slash + 1)..]));
        }
        return list;
    }

    /// <summary>Writes OUT/&lt;package&gt;/… and OUT/README.txt; returns the entries written.</summary>
    public static IReadOnlyList<Entry> Collect(string depsJson, string packagesDir, string textsDir, string contentDir, string outDir)
    {
        Directory.CreateDirectory(outDir);
        var entries = new List<Entry>();
        var problems = new List<string>();
        foreach (var (name, version) in ShippedPackages(depsJson))
        {
            // The NuGet packages folder uses lower-case ids and versions, which matters on a
            // case-sensitive file system.
            var dir = Path.Combine(packagesDir, name.ToLowerInvariant(), version.ToLowerInvariant());
            var nuspec = Directory.Exists(dir) ? Directory.GetFiles(dir, "*.nuspec").FirstOrDefault() : null;
            if (nuspec is null)
            {
                problems.Add($"{name} {version}: not found in {packagesDir} (restore first)");
                continue;
            }
            // Elements are matched by local name because the XML namespace of a nuspec varies with
            // its schema version.
            var meta = XDocument.Load(nuspec).Descendants().Where(e => e.Name.LocalName == "metadata").First();
            string? Field(string n) => meta.Elements().FirstOrDefault(e => e.Name.LocalName == n)?.Value.Trim();
            var licenseElement = meta.Elements().FirstOrDefault(e => e.Name.LocalName == "license");
            // A licence element of type "file" holds a file name instead of an expression, so it
            // counts as none here.
            var expression = licenseElement?.Attribute("type")?.Value == "expression" ? licenseElement.Value.Trim() : null;
            var target = Path.Combine(outDir, name);
            var files = new List<string>();
            // Looks only at the top level of the package folder. The ordinal sort keeps the index
            // in the same order on every machine.
            foreach (var f in Directory.GetFiles(dir).Where(IsLicenseFile).Order(StringComparer.Ordinal))
            {
                Directory.CreateDirectory(target);
                var copy = Path.Combine(target, Path.GetFileName(f));
                File.Copy(f, copy, overwrite: true);
                files.Add(Path.GetRelativePath(outDir, copy));
            }
            if (files.Count == 0)
            {
                // The whole expression is the file name, so MIT needs MIT.txt in the texts folder,
                // and a compound expression needs a file named after all of it.
                var text = expression is null ? null : Path.Combine(textsDir, expression + ".txt");
                if (text is null || !File.Exists(text))
                {
                    problems.Add($"{name} {version}: the package has no licence file and no licence text for '{expression ?? "(none named)"}' is in {textsDir}");
                    continue;
                }
                var holder = Field("copyright") is { Length: > 0 } c ? StripCopyright(c) : Field("authors") ?? name;
                Directory.CreateDirectory(target);
                var copy = Path.Combine(target, "LICENSE.txt");
                // A text without the marker is written unchanged.
                File.WriteAllText(copy, File.ReadAllText(text).Replace("@COPYRIGHT@", holder));
                files.Add(Path.GetRelativePath(outDir, copy));
            }
            entries.Add(new Entry(name, version, expression ?? "see its files", files));
        }
        // Fonts ship with their licences beside them in content/; a copy here keeps every licence in one place.
        foreach (var f in Directory.GetFiles(contentDir, "*-LICENSE.txt", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var target = Path.Combine(outDir, "fonts");
            Directory.CreateDirectory(target);
            var copy = Path.Combine(target, Path.GetFileName(f));
            File.Copy(f, copy, overwrite: true);
            // The search pattern guarantees the ending, so cutting its length leaves the font's
            // name: "Some-LICENSE.txt" becomes "Some".
            var font = Path.GetFileName(f)[..^"-LICENSE.txt".Length];
            entries.Add(new Entry($"{font} font ({Path.GetRelativePath(contentDir, Path.GetDirectoryName(f)!)})", "", "see its file", [Path.GetRelativePath(outDir, copy)]));
        }
        // Checked only after all packages and fonts, so one run reports every gap, and before the
        // index, so no index is written for an incomplete set.
        if (problems.Count > 0) throw new InvalidDataException("licences missing:\n  " + string.Join("\n  ", problems));
        File.WriteAllText(Path.Combine(outDir, "README.txt"), Index(entries));
        return entries;
    }

    private static bool IsLicenseFile(string path)
    {
        // Lower-cased first, so LICENSE, License.md and THIRD-PARTY-NOTICES.TXT all match by their
        // beginnings.
        var n = Path.GetFileName(path).ToLowerInvariant();
        // "notice": an altered package says there what was changed (vendor/nuget's Aether).
        return n.StartsWith("license", StringComparison.Ordinal) || n.StartsWith("third-party-notices", StringComparison.Ordinal)
            || n.StartsWith("thirdpartynotices", StringComparison.Ordinal) || n.StartsWith("notice", StringComparison.Ordinal);
    }

    private static string StripCopyright(string s)
    {
        foreach (var prefix in new[] { "Copyright ©", "Copyright (c)", "Copyright (C)", "Copyright", "©" })
            if (s.StartsWith(prefix, StringComparison.Ordinal)) return s[prefix.Length..].Trim();
        return s;
    }

    private static string Index(IReadOnlyList<Entry> entries)
    {
        var b = new StringBuilder();
        b.AppendLine("Licences of what ships with Gravemarch");
        b.AppendLine("======================================");
        b.AppendLine();
        b.AppendLine("The game's own code, art, sounds and music were made for Gravemarch. Everything else in this");
        b.AppendLine("folder is third-party: the .NET runtime, the libraries the game is built on and the fonts.");
        b.AppendLine("Raylib-cs carries the raylib library itself (zlib licence, Ramon Santamaria and contributors).");
        b.AppendLine();
        // Keeps the order in which Collect added the entries, packages first and fonts after them,
        // with each component's files indented below it.
        foreach (var e in entries)
        {
            b.AppendLine($"{e.Component}{(e.Version.Length > 0 ? " " + e.Version : "")} ({e.License})");
            foreach (var f in e.Files) b.AppendLine("    " + f);
        }
        return b.ToString();
    }
}
