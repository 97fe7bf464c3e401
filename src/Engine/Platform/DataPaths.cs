namespace Gravemarch.Engine;

/// <summary>
/// Where the game keeps files: the persistent data directory (player record, logs) and the config directory
/// (settings store). One override folder (--data-dir or the product's variable) holds both.
/// </summary>
public static class DataPaths
{
    public static string PersistentDataPath => Runtime.Current.Options.DataDirectory;

    public static string ConfigPath => Runtime.Current.Options.ConfigDirectory;

    /// <summary>Resolves both directories from an explicit folder, the environment, then the XDG rules.</summary>
    public static (string Data, string Config) Resolve(ProductInfo product, string? overrideDir, Func<string, string?>? env = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        var chosen = !string.IsNullOrWhiteSpace(overrideDir) ? overrideDir : env(product.DataDirVariable);
        if (!string.IsNullOrWhiteSpace(chosen))
        {
            var full = Path.GetFullPath(chosen);
            return (full, full);
        }
        var home = env("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return (Path.Combine(XdgBase(env("XDG_DATA_HOME"), home, ".local/share"), product.DataFolder),
            Path.Combine(XdgBase(env("XDG_CONFIG_HOME"), home, ".config"), product.DataFolder));
    }

    // Relative XDG values are ignored, as the base-directory rules require.
    private static string XdgBase(string? value, string home, string fallback)
        => !string.IsNullOrEmpty(value) && Path.IsPathRooted(value) ? value : Path.Combine(home, fallback);
}
