using System.Security.Cryptography;
using System.Text;
using Gravemarch.Engine;

namespace Gravemarch.Progress;

/// <summary>
/// Further enciphered text files in the persistent data directory, with their own key. Only plain file
/// names are accepted, so a name can never reach outside that directory.
/// </summary>
public static class EncryptedFile
{
    public static bool FileExists(string fileName) => PathOf(fileName) is { } path && File.Exists(path);

    /// <summary>The deciphered text, or "" when the file does not exist or cannot be read.</summary>
    public static string ReadFile(string fileName)
    {
        if (PathOf(fileName) is not { } path || !File.Exists(path) || Key() is not { } key)
            return "";
        try
        {
            return DES.DecryptFromBase64(File.ReadAllText(path), key);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException
                                       or CryptographicException or DecoderFallbackException)
        {
            Log.Error($"Encrypted file {path} could not be read: {e.Message}");
            return "";
        }
    }

    /// <summary>Replaces the whole file with the enciphered content.</summary>
    public static void WriteFile(string fileName, string content)
    {
        if (PathOf(fileName) is not { } path || Key() is not { } key)
            return;
        try
        {
            AtomicFile.WriteAllText(path, DES.EncryptToBase64(content, key));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Encrypted file {path} could not be written: {e.Message}");
        }
    }

    private static string? PathOf(string fileName)
    {
        if (string.IsNullOrWhiteSpace(fileName) || fileName is "." or ".."
            || fileName.IndexOfAny(['/', '\\', '\0']) >= 0 || Path.IsPathRooted(fileName))
        {
            Log.Error($"Encrypted file name '{fileName}' refused: it must be a plain file name.");
            return null;
        }
        return Path.Combine(DataPaths.PersistentDataPath, "", fileName);
    }

    private static string? Key()
    {
        var key = KeySettings.Load()?.encryptedFileKey;
        if (key is null)
            Log.Error("Encrypted files are unavailable: no usable key in " + KeySettings.PATH + ".");
        return key;
    }
}
