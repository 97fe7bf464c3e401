using System.Security.Cryptography;
using System.Text;

namespace Gravemarch.Progress;

/// <summary>
/// Base64 text of DES-CBC cipher text with PKCS#7 padding, the key doubling as the initialisation vector,
/// so any standard DES tool can open what the game writes.
/// </summary>
public static class DES
{
    public const int KEY_LENGTH = 8;

    // Strict decoding: a wrong key or a damaged file must fail here instead of turning into replacement characters.
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public static string EncryptToBase64(string message, string key)
    {
        using var des = Create(key, out var iv);
        var cipher = des.EncryptCbc(StrictUtf8.GetBytes(message), iv, PaddingMode.PKCS7);
        return Convert.ToBase64String(cipher);
    }

    /// <exception cref="FormatException">The text is not Base64.</exception>
    /// <exception cref="CryptographicException">The cipher text has a wrong length or a bad final block.</exception>
    /// <exception cref="DecoderFallbackException">The deciphered bytes are not UTF-8.</exception>
    public static string DecryptFromBase64(string base64, string key)
    {
        var cipher = Convert.FromBase64String(base64);
        using var des = Create(key, out var iv);
        var plain = des.DecryptCbc(cipher, iv, PaddingMode.PKCS7);
        return StrictUtf8.GetString(plain);
    }

    private static System.Security.Cryptography.DES Create(string key, out byte[] iv)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (key.Length != KEY_LENGTH || !Ascii.IsValid(key))
            throw new ArgumentException($"A DES key must be {KEY_LENGTH} ASCII characters.", nameof(key));

        var keyBytes = Encoding.ASCII.GetBytes(key);
        var des = System.Security.Cryptography.DES.Create();
        des.Key = keyBytes;
        iv = keyBytes;
        return des;
    }
}
