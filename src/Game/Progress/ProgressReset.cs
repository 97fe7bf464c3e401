namespace Gravemarch.Progress;

/// <summary>Removes the player record so the next start begins as a new player. Copies of damaged records are kept.</summary>
public static class ProgressReset
{
    /// <summary>The files a reset would remove from <paramref name="dataDirectory"/>.</summary>
    public static IReadOnlyList<string> FilesIn(string dataDirectory)
    {
        if (!Directory.Exists(dataDirectory))
            return [];
        var record = Path.Combine(dataDirectory, PlayerSaveFile.FILE_NAME);
        // Temporary files that an interrupted save left behind.
        var leftovers = Directory.GetFiles(dataDirectory, "." + PlayerSaveFile.FILE_NAME + ".*.tmp").Order(StringComparer.Ordinal);
        return (File.Exists(record) ? new[] { record } : []).Concat(leftovers).ToArray();
    }

    /// <summary>Removes the player record; returns the files removed.</summary>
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
