namespace Gravemarch.Progress;

/// <summary>
/// Removes the player record and the level bests so the next start begins as a new player. Copies of damaged
/// files and the settings are kept.
/// </summary>
public static class ProgressReset
{
    /// <summary>The files a reset would remove from <paramref name="dataDirectory"/>.</summary>
    public static IReadOnlyList<string> FilesIn(string dataDirectory)
    {
        if (!Directory.Exists(dataDirectory))
            return [];
        var found = new List<string>();
        foreach (var name in new[] { PlayerSaveFile.FILE_NAME, Front.LevelRecordsFile.FILE_NAME })
        {
            var file = Path.Combine(dataDirectory, name);
            if (File.Exists(file)) found.Add(file);
            // Temporary files that an interrupted save left behind.
            found.AddRange(Directory.GetFiles(dataDirectory, "." + name + ".*.tmp").Order(StringComparer.Ordinal));
        }
        return found;
    }

    /// <summary>Removes the player record and the level bests; returns the files removed.</summary>
    /// <exception cref="IOException">A file could not be removed.</exception>
    /// <exception cref="UnauthorizedAccessException">A file may not be removed.</exception>
    public static IReadOnlyList<string> Run(string dataDirectory)
    {
        var files = FilesIn(dataDirectory);
        foreach (var file in files)
            File.Delete(file);
        return files;
    }
}
