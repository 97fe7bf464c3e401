/*
 * Loads a content folder in a headless run of the game and lists what is wrong with it. Run
 * chooses the folder, calls Check, prints the list and a summary, and makes the exit code from the
 * count. Check first goes through the files one by one, then compares the language files with each
 * other and follows the world catalogue to its levels and pictures. The steps append to one shared
 * list, and a captured log adds errors that loaders only logged. Repeats are removed at the end,
 * because a level can be reached by both the file walk and its world.
 */
using Gravemarch.Engine;
using Gravemarch.Engine.Content;
using Gravemarch.Engine.Rendering;
using Gravemarch.Level;
using Gravemarch.Localization;
using Gravemarch.Progress;

namespace Gravemarch.Cli;

/// <summary>
/// <c>--check [PATH]</c>: loads every content file under the content folder (or PATH) the way the game does
/// and prints each problem, located by file, object path, component and field. Exit code 0 when there are
/// none, 1 when there are, 2 when the folder cannot be checked at all.
/// </summary>
public static class ContentCheckCommand
{
    /// <summary>
    /// Notes that may lie among the content. They are skipped before the counter, so the number of
    /// checked files leaves them out; case is ignored, so README.MD is skipped too.
    /// </summary>
    private static readonly HashSet<string> ignoredExtensions = new(StringComparer.OrdinalIgnoreCase) { ".md", ".txt" };

    public static int Run(string? path, TextWriter output, TextWriter errors)
    {
        // A relative path is resolved against the current directory, so the messages name the full
        // folder. The game's own folder is looked up only when no path was given.
        var root = Path.GetFullPath(path ?? ContentRoot.Find(GravemarchGame.Instance.Product));
        if (!Directory.Exists(root))
        {
            errors.WriteLine($"gravemarch: there is no content folder at '{root}'");
            return 2;
        }
        var problems = Check(root, out var checkedFiles);
        foreach (var p in problems) output.WriteLine(p);
        // Counts the files that have problems, not the files checked: two problems in one file and
        // one in another print as "3 problems in 2 files".
        var files = problems.Select(p => p.File).Distinct().Count();
        output.WriteLine(problems.Count == 0
            ? $"content check: {checkedFiles} files in {root}: no problems"
            : $"content check: {checkedFiles} files in {root}: {problems.Count} problem{(problems.Count == 1 ? "" : "s")} in {files} file{(files == 1 ? "" : "s")}");
        return problems.Count == 0 ? 0 : 1;
    }

    /// <summary>Every located problem of the content folder, in file order, each once.</summary>
    public static IReadOnlyList<ContentError> Check(string root) => Check(root, out _);

    public static IReadOnlyList<ContentError> Check(string root, out int checkedFiles)
    {
        checkedFiles = 0;
        // The run needs a data and a settings folder. An empty one with a unique name keeps the
        // player's record out of the check and lets several checks run at once.
        var scratch = Path.Combine(Path.GetTempPath(), "gravemarch-check-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(scratch);
        var found = new List<ContentError>();
        try
        {
            // Declared outside the host's using block, so it captures from before the host is made
            // until after it is disposed.
            using var log = Log.Capture();
            using (var host = new HeadlessHost(new RuntimeOptions
            {
                Game = GravemarchGame.Instance,
                ContentRoot = root,
                DataDirectory = scratch,
                ConfigDirectory = scratch,
                Seed = 0,
                LogToFile = false,
            }))
            {
                var store = host.Runtime.Resources;
                // The file system promises no order; sorting by ordinal makes the report come out
                // alike on each machine.
                foreach (var file in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
                {
                    var relative = Path.GetRelativePath(root, file).Replace('\\', '/');
                    if (ignoredExtensions.Contains(Path.GetExtension(relative))) continue;
                    // Drops the lines of the host's start or of the file before, which AddLogged
                    // would otherwise blame on this file.
                    log.Clear();
                    checkedFiles++;
                    // Marks where this file's problems begin in the shared list, so AddLogged
                    // compares the log with those alone.
                    var before = found.Count;
                    // Solutions have to be tested first, because their names end in ".json" too
                    // and would go to the general check. Language files are counted but left to
                    // CheckLanguages, which needs them all at once to compare their ids.
                    if (relative.EndsWith(".solution.json", StringComparison.Ordinal)) CheckSolution(file, relative, found);
                    else if (relative.StartsWith(LanguageController.LANGUAGE_DIRECTIORY, StringComparison.Ordinal)) continue;
                    else found.AddRange(store.CheckFile(relative));
                    AddLogged(log, relative, found, before);
                }
                log.Clear();
                var mark = found.Count;
                CheckLanguages(root, found);
                CheckWorlds(store, found);
                // These two passes touch many files, so an error that was only logged during them
                // is put down to the world catalogue.
                AddLogged(log, AllWorldsData.PATH + ".json", found, mark);
            }
        }
        finally
        {
            // A scratch folder that cannot be removed must not replace the result, or an exception
            // already on its way, with a failure of the clean-up.
            try
            {
                Directory.Delete(scratch, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        }
        // Add returns true only the first time an equal problem comes by, so the first one stays
        // in its place and later ones drop out.
        var seen = new HashSet<ContentError>();
        return found.Where(seen.Add).ToList();
    }

    // A loader deeper down (an art file, a sound) reports to the log only; such lines belong to the file being checked.
    private static void AddLogged(LogCapture log, string file, List<ContentError> found, int from)
    {
        // Problems already returned may have been logged as well; comparing their text with the
        // log line keeps them from being listed twice. The set is built before the loop, which
        // itself adds to found.
        var located = found.Skip(from).Select(e => e.ToString()).ToHashSet(StringComparer.Ordinal);
        foreach (var line in log.Lines)
        {
            if (line.Level == LogLevel.Error && !located.Contains(line.Message)) found.Add(new ContentError(file, "", null, null, line.Message));
        }
    }

    /// <summary>
    /// Parses the recorded input without playing it, and looks for the level it belongs to:
    /// "a.solution.json" needs "a.json" in the same folder. The two tests are independent, so one
    /// file can yield two problems.
    /// </summary>
    private static void CheckSolution(string full, string file, List<ContentError> found)
    {
        var replay = LevelReplay.Parse(File.ReadAllText(full), out var problem);
        if (replay is null) found.Add(new ContentError(file, "", null, null, problem ?? "not a recorded input"));
        var level = full[..^".solution.json".Length] + ".json";
        if (!File.Exists(level)) found.Add(new ContentError(file, "", null, null, $"no level '{Path.GetFileName(level)}' beside it"));
    }

    /// <summary>Every language file holds the same text ids, each with its "text", and nothing the reader would skip.</summary>
    private static void CheckLanguages(string root, List<ContentError> found)
    {
        var folder = Path.Combine(root, LanguageController.LANGUAGE_DIRECTIORY);
        if (!Directory.Exists(folder))
        {
            found.Add(new ContentError(LanguageController.LANGUAGE_DIRECTIORY, "", null, null, "no language files"));
            return;
        }
        var languages = new List<(string File, HashSet<string> Ids)>();
        foreach (var full in Directory.EnumerateFiles(folder).Order(StringComparer.Ordinal))
        {
            var file = Path.GetRelativePath(root, full).Replace('\\', '/');
            // A file with a wrong name is reported once and left out of the comparison, so its ids
            // are not demanded of the others.
            if (!Path.GetFileName(full).StartsWith(LanguageController.LANGUAGE_FILE_PREFIX, StringComparison.Ordinal) || !full.EndsWith(".ini", StringComparison.Ordinal))
            {
                found.Add(new ContentError(file, "", null, null, $"a language file is named {LanguageController.LANGUAGE_FILE_PREFIX}<Language>.ini"));
                continue;
            }
            languages.Add((file, ReadLanguage(full, file, found)));
        }
        if (languages.Count == 0)
        {
            found.Add(new ContentError(LanguageController.LANGUAGE_DIRECTIORY, "", null, null, "no language files"));
            return;
        }
        // No language serves as the model; the union of all ids does. If one file has A and B and
        // another B and C, the first is told that C is missing and the second that A is.
        var all = languages.SelectMany(l => l.Ids).ToHashSet(StringComparer.Ordinal);
        foreach (var (file, ids) in languages)
        {
            foreach (var id in all.Where(i => !ids.Contains(i)).Order(StringComparer.Ordinal))
            {
                // First cannot fail here, because each id in the union came from at least one of
                // these files.
                var has = languages.First(l => l.Ids.Contains(id)).File;
                found.Add(new ContentError(file, id, null, null, $"the text is missing (it is in {has})"));
            }
        }
    }

    /// <summary>
    /// Returns the ids of one file and reports its faulty lines on the way. An id without a text is
    /// returned as well, so it is reported here once and not again as missing by CheckLanguages.
    /// </summary>
    private static HashSet<string> ReadLanguage(string full, string file, List<ContentError> found)
    {
        var ids = new HashSet<string>(StringComparer.Ordinal);
        string? section = null;
        var hasText = false;
        var number = 0;
        foreach (var raw in File.ReadLines(full))
        {
            // Counted before blank lines and comments are skipped, so the number matches what an
            // editor shows.
            number++;
            var line = raw.Trim();
            if (line.Length == 0 || line[0] == ';' || line[0] == '#') continue;
            // An empty "[]" is too short to be a header and is reported below as a line of neither
            // kind.
            if (line.Length > 2 && line[0] == '[' && line[^1] == ']')
            {
                // Whether an id has its text is known only when the next header arrives, so the
                // previous section is judged here.
                if (section is not null && !hasText) found.Add(new ContentError(file, section, null, LanguageController.LANGUAGE_KEY, "the text id has no text"));
                section = line[1..^1];
                hasText = false;
                if (!ids.Add(section)) found.Add(new ContentError(file, section, null, null, $"line {number}: the text id is given twice; only the first counts"));
                continue;
            }
            var eq = line.IndexOf('=');
            // Catches a key before the first header, a line without '=' (index -1) and one with
            // nothing before it (index 0).
            if (section is null || eq <= 0)
            {
                found.Add(new ContentError(file, section ?? "", null, null, $"line {number}: not a [TEXT_ID] or key=value line"));
                continue;
            }
            var key = line[..eq].Trim();
            if (key == LanguageController.LANGUAGE_KEY) hasText = true;
            else found.Add(new ContentError(file, section, null, key, $"line {number}: unknown key (a text id has \"{LanguageController.LANGUAGE_KEY}\")"));
        }
        // No header follows the last section, so it is judged after the loop.
        if (section is not null && !hasText) found.Add(new ContentError(file, section, null, LanguageController.LANGUAGE_KEY, "the text id has no text"));
        return ids;
    }

    /// <summary>The world catalogue loads, and every world's levels and boss picture are there and load cleanly.</summary>
    private static void CheckWorlds(ResourceStore store, List<ContentError> found)
    {
        var catalogue = AllWorldsData.PATH + ".json";
        var worlds = store.Load<AllWorldsData>(AllWorldsData.PATH);
        if (worlds is null)
        {
            found.Add(new ContentError(catalogue, "", null, null, "the world catalogue could not be loaded"));
            return;
        }
        if (worlds.WorldsCount == 0) found.Add(new ContentError(catalogue, "", "AllWorldsData", "worldDatas", "the game needs at least one world"));
        foreach (var world in worlds.worldDatas)
        {
            if (world is null) continue;
            // Names the world's file in the messages; a world without a path appears by its id,
            // such as "world 3.json".
            var file = (world.Path.Length > 0 ? world.Path : $"world {world.WorldId}") + ".json";
            for (var i = 0; i < world.levels.Count; i++)
            {
                var level = world.levels[i];
                // A missing level is reported against the world that lists it, with its index,
                // since there is no level file to point at.
                if (store.FindFile(level, ".json") is null)
                {
                    found.Add(new ContentError(file, "", "WorldData", $"levels[{i}]", $"no level file '{level}.json'"));
                    continue;
                }
                // The file walk may have found the same problems already; Check removes the
                // repeats.
                found.AddRange(store.Check(level));
            }
            var image = world.bossData.BossImage;
            // A blank name and a name that does not load get different messages, and a blank one
            // is never passed to Load.
            if (string.IsNullOrWhiteSpace(image)) found.Add(new ContentError(file, "", "WorldData", "bossData.BossImage", "the boss needs a picture"));
            else if (store.Load<Sprite>(image) is null) found.Add(new ContentError(file, "", "WorldData", "bossData.BossImage", $"no picture '{image}'"));
        }
    }
}
