/*
 * Checks how data and config directories are chosen, that settings come back after a restart, and
 * that a seed fixes the random draws. Path cases look their variables up in a dictionary rather
 * than the process environment. The other tests start a HeadlessHost on a uniquely named temp path
 * and make their static SettingsStore or Rng calls while that host is alive, so one host's
 * lifetime plays the part of one run.
 */
using Gravemarch.Engine;

namespace Gravemarch.Engine.Tests.Platform;

public sealed class PlatformTests
{
    /// <summary>
    /// An override or data-directory variable is used as it stands for both results, while XDG and
    /// home paths get the product folder appended. The third row shows that relative XDG values are
    /// ignored in favour of the home defaults.
    /// </summary>
    public static TheoryData<string?, string?, string?, string?, string, string> PathCases => new()
    {
        // override, GRAVEMARCH_DATA_DIR, XDG_DATA_HOME, XDG_CONFIG_HOME → data, config
        { null, null, null, null, "/home/p/.local/share/Product", "/home/p/.config/Product" },
        { null, null, "/x/data", "/x/conf", "/x/data/Product", "/x/conf/Product" },
        { null, null, "relative/data", "rel", "/home/p/.local/share/Product", "/home/p/.config/Product" },
        { null, "/env/dir", "/x/data", null, "/env/dir", "/env/dir" },
        { "/cli/dir", "/env/dir", null, null, "/cli/dir", "/cli/dir" },
    };

    private static readonly ProductInfo Product = new("A Product", "Product", "PRODUCT_DATA_DIR", "product.log", "PRODUCT_CONTENT");

    [Theory]
    [MemberData(nameof(PathCases))]
    public void Data_and_config_directories_follow_override_then_environment_then_xdg(
        string? cli, string? envDir, string? xdgData, string? xdgConfig, string data, string config)
    {
        // The data-directory key comes from Product, and a null value reads the same as a variable
        // that is not set.
        var env = new Dictionary<string, string?>
        {
            ["HOME"] = "/home/p",
            [Product.DataDirVariable] = envDir,
            ["XDG_DATA_HOME"] = xdgData,
            ["XDG_CONFIG_HOME"] = xdgConfig,
        };
        Assert.Equal((data, config), DataPaths.Resolve(Product, cli, k => env.GetValueOrDefault(k)));
    }

    [Fact]
    public void Settings_survive_a_restart_and_a_damaged_file_falls_back_to_defaults()
    {
        var dir = Path.Combine(Path.GetTempPath(), "gm-settings-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (new HeadlessHost(RuntimeOptions.ForDirectory(dir)))
            {
                SettingsStore.SetFloat("MusicVolume", 0.25f);
                SettingsStore.SetString("Language", "Polish");
                // Stored as an int and read back below both as 3 and as 3f.
                SettingsStore.SetInt("Runs", 3);
                // Read back before any file round trip.
                Assert.Equal((0.25f, 3, 3f), (SettingsStore.GetFloat("MusicVolume", 1f), SettingsStore.GetInt("Runs"), SettingsStore.GetFloat("Runs")));
            }
            using (new HeadlessHost(RuntimeOptions.ForDirectory(dir)))
            {
                Assert.Equal(0.25f, SettingsStore.GetFloat("MusicVolume", 1f));
                Assert.Equal("Polish", SettingsStore.GetString("Language"));
                Assert.Equal(7, SettingsStore.GetInt("Missing", 7));
            }
            // Written while no host is running, so the next start meets the damaged content.
            File.WriteAllText(Path.Combine(dir, SettingsStore.FileName), "{ not json");
            // Capture has to begin before the host is built to catch an error logged during
            // startup.
            using var log = Log.Capture();
            using (new HeadlessHost(RuntimeOptions.ForDirectory(dir)))
            {
                Assert.Equal(1f, SettingsStore.GetFloat("MusicVolume", 1f));
            }
            Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("could not be read"));
            // Falling back to defaults must not overwrite the damaged file, even once the host has
            // shut down.
            Assert.Equal("{ not json", File.ReadAllText(Path.Combine(dir, SettingsStore.FileName)));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Seeded_runs_draw_the_same_numbers()
    {
        float[] Draw(int seed)
        {
            // A folder nobody else uses and the run never creates: no settings to read, nothing written.
            var none = Path.Combine(Path.GetTempPath(), "gm-none-" + Guid.NewGuid().ToString("N"));
            using var host = new HeadlessHost(new RuntimeOptions { Seed = seed, LogToFile = false, DataDirectory = none, ConfigDirectory = none });
            // The order is part of the result, since each draw advances the generator.
            return [Rng.Range(0f, 10f), Rng.Range(0, 100), Rng.Value];
        }
        Assert.Equal(Draw(42), Draw(42));
        Assert.NotEqual(Draw(42), Draw(43));
    }
}
