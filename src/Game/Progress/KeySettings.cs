using System.Text;
using Gravemarch.Engine.Content;

namespace Gravemarch.Progress;

/// <summary>The built-in cipher keys, kept in content rather than in code. Changing one makes the files
/// written with the old key unreadable.</summary>
public sealed class KeySettings : DataAsset
{
    public const string PATH = "Settings/Keys";
    public const int KEY_LENGTH = DES.KEY_LENGTH;

    /// <summary>Key of the player record file.</summary>
    public string playerRecordKey = "";

    /// <summary>Key of the further enciphered files of <see cref="EncryptedFile"/>.</summary>
    public string encryptedFileKey = "";

    public static KeySettings? Load() => Resources.Load<KeySettings>(PATH);

    protected override void OnLoaded()
    {
        Check(playerRecordKey, nameof(playerRecordKey));
        Check(encryptedFileKey, nameof(encryptedFileKey));
    }

    // The message names the field, never the value.
    private static void Check(string key, string field)
    {
        if (key is null || key.Length != KEY_LENGTH || !Ascii.IsValid(key))
            throw new FormatException($"{field} must be {KEY_LENGTH} ASCII characters");
    }
}
