using System.Text.Json;
using Gravemarch.Engine;
using Gravemarch.Progress;

namespace Gravemarch.Game.Tests.Progress;

/// <summary>A headless run over the shipped content with its own empty data folder.</summary>
public sealed class GameFixture : IDisposable
{
    public GameFixture()
    {
        Host = new HeadlessHost();
    }

    public HeadlessHost Host { get; }

    // The shipped key, as the game reads it.
    private static string KEY => KeySettings.Load()!.playerRecordKey;

    public string SavePath => Path.Combine(Host.DataDirectory, "userPreferences.dat");

    public void WriteSave(PlayerData record)
    {
        Directory.CreateDirectory(Host.DataDirectory);
        File.WriteAllText(SavePath, PlayerDataCodec.Encode(record, KEY));
    }

    public string SavedJson() => DES.DecryptFromBase64(File.ReadAllText(SavePath), KEY);

    public PlayerData Saved() => PlayerDataCodec.FromJson(SavedJson());

    public string[] SavedMemberNames()
    {
        using var doc = JsonDocument.Parse(SavedJson());
        return doc.RootElement.EnumerateObject().Select(p => p.Name).ToArray();
    }

    /// <summary>Creates the record's manager and runs its start-up initialisation, as the loading scene does.</summary>
    public UserPreferences StartUp()
    {
        var prefs = UserPreferences.instance!;
        prefs.StartRoutine(prefs.InitializePlayerData());
        return prefs;
    }

    public void Dispose() => Host.Dispose();
}
