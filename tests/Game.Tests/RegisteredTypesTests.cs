/*
 * Keeps the type list of GravemarchGame in step with the game assembly, the JSON content and the
 * C# sources. One test reflects over the assembly and compares its concrete components and assets
 * with the list; another searches content and sources as text for each registered name; the last
 * checks what TypeRegistry finds while a host runs. The text search reads the repository, so the
 * test binaries must lie somewhere below the solution file.
 */
using System.Reflection;
using System.Text.RegularExpressions;
using Gravemarch.Engine;
using Gravemarch.Engine.Content;

namespace Gravemarch.Game.Tests;

/// <summary>The game's registration matches what its content and code use.</summary>
public sealed partial class RegisteredTypesTests
{
    /// <summary>
    /// Climbs from the folder of the binaries to the first one holding the solution file. Above the
    /// root Parent is null, the loop ends and the exception explains why.
    /// </summary>
    private static string Repo
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "Gravemarch.sln"))) return dir.FullName;
            }
            throw new DirectoryNotFoundException("the repository (Gravemarch.sln) is not above the test binaries");
        }
    }

    /// <summary>
    /// Abstract classes and open generics cannot be instantiated, so they need no registration and
    /// are left out.
    /// </summary>
    private static IEnumerable<Type> GameTypes() => typeof(GravemarchGame).Assembly.GetTypes()
        .Where(t => !t.IsAbstract && !t.IsGenericTypeDefinition && (typeof(Component).IsAssignableFrom(t) || typeof(Asset).IsAssignableFrom(t)));

    [Fact]
    public void Every_component_and_data_type_of_the_game_is_registered_once()
    {
        var registered = GravemarchGame.Instance.Types;
        var missing = GameTypes().Except(registered).Select(t => $"typeof({t.FullName}),").Order().ToArray();
        Assert.True(missing.Length == 0, "Add to GravemarchGame.Types:\n" + string.Join("\n", missing));
        // Except works on sets and would not notice a type listed twice, so duplicates are found
        // by comparing the counts.
        Assert.Equal(registered.Count, registered.Distinct().Count());
    }

    // Components of the game's catalogue that no shipped level or screen names yet (markers, shop and language
    // helpers, the frame-rate overlay, …): content may name them. This list only shrinks; a new type must be used.
    private static readonly HashSet<string> NotYetUsed = new(StringComparer.Ordinal)
    {
        "AnimationEvents",
        "DestroyObject", "EditorStaticBatching", "EnableOnAwake", "FPSDisplay",
        "GetRawTranslatedText", "LanguageBasedSprite", "LevelCheckpoints", "LevelData",
        "SetLocalizedPrice", "SmallPanelBehavior", "SoundController", "SwipeInput",
        "UI_SquishingTransform",
    };

    [Fact]
    public void Every_registered_type_is_used_by_content_or_by_code()
    {
        var content = string.Join("\n", Directory.EnumerateFiles(Path.Combine(Repo, "content"), "*.json", SearchOption.AllDirectories).Select(File.ReadAllText));
        // Skips build output under obj and GravemarchGame.cs, because a mention beside the
        // registration itself is no proof of use.
        var sources = Directory.EnumerateFiles(Path.Combine(Repo, "src"), "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") && !f.EndsWith("GravemarchGame.cs"))
            .Select(f => (File: Path.GetFileNameWithoutExtension(f), Text: File.ReadAllText(f))).ToArray();
        var unused = new List<string>();
        foreach (var t in GravemarchGame.Instance.Types)
        {
            // The word boundaries keep a longer name from counting: LevelDataSet would not match
            // LevelData.
            var word = new Regex($@"\b{Regex.Escape(t.Name)}\b");
            // In content a name counts only when quotes, a colon or a hash delimit it, as in
            // "LevelData", "LevelData:, "LevelData#, :LevelData" or :LevelData#.
            var inContent = content.Contains($"\"{t.Name}\"") || content.Contains($"\"{t.Name}:") || content.Contains($"\"{t.Name}#")
                || content.Contains($":{t.Name}\"") || content.Contains($":{t.Name}#");
            // A source file named after the type does not count, since a type mentioning itself is
            // not used by anything else.
            var inCode = sources.Any(s => s.File != t.Name && word.IsMatch(s.Text));
            if (!inContent && !inCode && !NotYetUsed.Contains(t.Name)) unused.Add(t.FullName!);
            // The exception list is checked the other way too: a listed type that has come into
            // use fails the test until its name is removed.
            if ((inContent || inCode) && NotYetUsed.Contains(t.Name)) unused.Add(t.FullName + " is used now: take it off the not-yet-used list");
        }
        Assert.True(unused.Count == 0, "Registered but used by neither content nor code:\n" + string.Join("\n", unused));
    }

    /// <summary>
    /// Lives in the test assembly, outside the game's list, so a run finds it only when its options
    /// name it.
    /// </summary>
    private sealed class Unlisted : Component
    {
    }

    [Fact]
    public void A_run_names_only_the_game_types_and_what_the_run_itself_registers()
    {
        var dir = Path.Combine(Path.GetTempPath(), "gm-types-" + Guid.NewGuid().ToString("N"));
        // Find is static and answers for the current run, so the lookups must stay inside the
        // using block of their host.
        using (new HeadlessHost(RuntimeOptions.ForDirectory(dir)))
        {
            Assert.Equal(typeof(Gravemarch.Zombies.ZombieCharacter), TypeRegistry.Find("ZombieCharacter", typeof(Component), out _));
            Assert.Equal(typeof(Gravemarch.Zombies.ZombieCharacter), TypeRegistry.Find("Gravemarch.Zombies.ZombieCharacter", typeof(Component), out _));
            Assert.Null(TypeRegistry.Find(nameof(Unlisted), typeof(Component), out var problem));
            Assert.Null(problem);
        }
        using (new HeadlessHost(new RuntimeOptions { DataDirectory = dir, ConfigDirectory = dir, LogToFile = false, Types = [typeof(Unlisted)] }))
        {
            Assert.Equal(typeof(Unlisted), TypeRegistry.Find(nameof(Unlisted), typeof(Component), out _));
            // The name is registered, but Unlisted is a Component, so asking for a DataAsset finds
            // nothing.
            Assert.Null(TypeRegistry.Find(nameof(Unlisted), typeof(DataAsset), out _));
        }
        Assert.Throws<ArgumentException>(() => new TypeRegistry([typeof(string)]));
        Directory.Delete(dir, recursive: true);
    }
}
