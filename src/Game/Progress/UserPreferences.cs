using System.Collections;
using Gravemarch.Engine;

namespace Gravemarch.Progress;

/// <summary>
/// Holds the player record, reads it at start-up and writes it whole on <see cref="Save"/>. Nothing is saved
/// on pause or quit: changes reach the file with the next save.
/// </summary>
public sealed class UserPreferences : Singleton<UserPreferences>
{
    private string userPreferencesFile = "/" + PlayerSaveFile.FILE_NAME;

    public PlayerData playerData = new();

    /// <summary>Seconds between two play-time increments.</summary>
    public int playTimeSaveInterval = 10;

    private WaitForSeconds? playTimeWait;
    private bool initialized;

    // Null when the keys are unusable: the file on disk is then neither read nor overwritten.
    private PlayerSaveFile? saveFile;

    /// <summary>
    /// Set when the record on disk could not be read: a plain sentence for the player. The run then plays on
    /// an in-memory record and never writes over the file.
    /// </summary>
    public string? RecordProblem { get; private set; }

    private bool unsavedReported;

    public string SaveFilePath => DataPaths.PersistentDataPath + userPreferencesFile;

    protected override void Awake()
    {
        playerData = new PlayerData();
        saveFile = OpenSaveFile();
        if (!initialized)
            playerData = ReadFile();
    }

    /// <summary>Start-up: loads the record and starts counting play time.</summary>
    public IEnumerator InitializePlayerData()
    {
        initialized = true;
        var load = Load();
        while (load.MoveNext())
        {
        }
        playTimeWait = Wait.Seconds(playTimeSaveInterval);
        StartRoutine(CountPlayTime());
        yield break;
    }

    /// <summary>Reads the file again; changes made since the last save are dropped.</summary>
    public IEnumerator Load()
    {
        var loaded = ReadFile();
        Log.Info("[LOAD GAME] Loaded local data");
        playerData = loaded;
        yield break;
    }

    /// <summary>Whether a save can reach the file in this run (a save key, and a record that was readable).</summary>
    public bool CanSave => saveFile is not null && RecordProblem is null;

    /// <summary>Stamps the save date and writes the whole record. A failure is logged; the record stays in memory.</summary>
    public void Save() => TrySave();

    /// <summary>As <see cref="Save"/>; true when the record reached the file.</summary>
    public bool TrySave()
    {
        playerData.saveDate = DateTime.Now.ToString();
        if (saveFile is null)
        {
            Log.Error("[SAVE GAME] The player record was not saved: the save key is missing or invalid.");
            return false;
        }
        if (RecordProblem is not null)
        {
            if (!unsavedReported)
                Log.Error($"[SAVE GAME] The player record is not saved in this run: {saveFile.FilePath} could not be read, and is kept as it is.");
            unsavedReported = true;
            return false;
        }
        if (saveFile.TryWrite(playerData, out var problem)) return true;
        Log.Error($"[SAVE GAME] The player record could not be written to {saveFile.FilePath}: {problem}");
        return false;
    }

    private PlayerSaveFile? OpenSaveFile()
    {
        var keys = KeySettings.Load();
        if (keys is null)
        {
            Log.Error("[LOAD GAME] No usable save key in " + KeySettings.PATH + ": the player record is kept in memory only.");
            return null;
        }
        return new PlayerSaveFile(SaveFilePath, keys.playerRecordKey);
    }

    private PlayerData ReadFile()
    {
        if (saveFile is null)
            return new PlayerData();

        var result = saveFile.Read();
        RecordProblem = null;
        switch (result.Status)
        {
            case SaveReadStatus.Unreadable:
                RecordProblem = "Your saved progress could not be read, so this game is not saved. " +
                    "The file is left as it is; once it can be read again, your progress is back.";
                Log.Error($"[LOAD GAME] The player record {saveFile.FilePath} {result.Problem}; it is left as it is, " +
                    "this run plays on a new record in memory and saves nothing.");
                Console.Error.WriteLine("gravemarch: " + RecordProblem);
                break;
            case SaveReadStatus.Loaded:
                foreach (var fix in result.Corrections ?? [])
                    Log.Warning($"[LOAD GAME] The player record's {fix}.");
                break;
            case SaveReadStatus.Missing:
                Log.Info("Local User Preferences doesn't exists");
                break;
            case SaveReadStatus.Damaged when result.DamagedCopyPath is not null:
                Log.Error($"[LOAD GAME] The player record {saveFile.FilePath} is damaged ({result.Problem}); " +
                    $"kept it as {result.DamagedCopyPath} and started with a new record.");
                break;
            case SaveReadStatus.Damaged:
                Log.Error($"[LOAD GAME] The player record {saveFile.FilePath} is damaged ({result.Problem}); " +
                    "started with a new record.");
                break;
        }
        return result.Data;
    }

    private IEnumerator CountPlayTime()
    {
        while (true)
        {
            yield return playTimeWait;
            playerData.totalPlayTime.AddSeconds(playTimeSaveInterval);
        }
    }
}
