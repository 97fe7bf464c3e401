using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Gravemarch.Engine;

namespace Gravemarch.Progress;

/// <summary>
/// The player record on disk. Reading never fails: a file whose content is not a record is moved aside under
/// a dated name, so nothing is lost, and the record starts over with the defaults; a file that cannot be read
/// at all is left where it is. Writing replaces the file atomically.
/// </summary>
public sealed class PlayerSaveFile
{
    public const string FILE_NAME = "userPreferences.dat";
    public const string DAMAGED_SUFFIX = ".damaged-";

    /// <summary>A record is a few kilobytes; a file far larger is not one, and is not read into memory.</summary>
    public const int MAX_FILE_BYTES = 4 << 20;

    private readonly string _key;
    private readonly Func<DateTime> _now;

    /// <exception cref="ArgumentException">The key is not 8 ASCII characters.</exception>
    public PlayerSaveFile(string path, string key, Func<DateTime>? now = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(key);
        if (key.Length != DES.KEY_LENGTH || !Ascii.IsValid(key))
            throw new ArgumentException("The save key must be 8 ASCII characters.", nameof(key));
        FilePath = path;
        _key = key;
        _now = now ?? (() => DateTime.Now);
    }

    public string FilePath { get; }

    /// <summary>Test seam: reads the file's text in place of the file system.</summary>
    [ThreadStatic] internal static Func<string, string>? ReadText;

    public SaveReadResult Read()
    {
        if (!File.Exists(FilePath))
            return new SaveReadResult(new PlayerData(), SaveReadStatus.Missing);

        string text;
        try
        {
            if (ReadText is null && new FileInfo(FilePath).Length > MAX_FILE_BYTES)
            {
                var problem = $"larger than {MAX_FILE_BYTES / 1024} KiB, which no record is";
                var copy = MoveAside(ref problem);
                return new SaveReadResult(new PlayerData(), SaveReadStatus.Damaged, copy, problem);
            }
            text = (ReadText ?? File.ReadAllText)(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not damage: the content may be perfectly good, so it is neither moved nor replaced.
            return new SaveReadResult(new PlayerData(), SaveReadStatus.Unreadable, null, "cannot be read: " + e.Message);
        }
        try
        {
            var data = PlayerDataCodec.Decode(text, _key);
            var fixes = PlayerRecordCheck.Repair(data);
            return new SaveReadResult(data, SaveReadStatus.Loaded, Corrections: fixes);
        }
        catch (Exception e) when (IsDamage(e))
        {
            var problem = Describe(e);
            var copy = MoveAside(ref problem);
            return new SaveReadResult(new PlayerData(), SaveReadStatus.Damaged, copy, problem);
        }
    }

    /// <returns>False, with the reason, when the file could not be written; the file on disk is then unchanged.</returns>
    public bool TryWrite(PlayerData data, out string? problem)
    {
        try
        {
            AtomicFile.WriteAllText(FilePath, PlayerDataCodec.Encode(data, _key));
            problem = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException
                                       or ArgumentException or JsonException)
        {
            problem = e.Message;
            return false;
        }
    }

    private static bool IsDamage(Exception e) =>
        e is FormatException or CryptographicException or DecoderFallbackException or JsonException;

    private static string Describe(Exception e) => e switch
    {
        FormatException => "not Base64 text",
        CryptographicException => "cannot be deciphered (wrong length or bad final block)",
        DecoderFallbackException => "deciphered bytes are not UTF-8 text",
        _ => "not a player record: " + e.Message,
    };

    private string? MoveAside(ref string problem)
    {
        var copy = AtomicFile.MoveAside(FilePath, _now(), out var failure);
        if (copy is null) problem += "; it could not be moved aside either: " + failure;
        return copy;
    }
}
