/*
 * Enciphers strings to Base64 text and back for EncryptedFile, which catches the format, cipher
 * and decoding failures thrown here and reports them as an unreadable file. Both directions first
 * have Schedule check the key and expand it into sixteen round keys plus the starting chain value.
 * They then walk the data in 8-byte blocks through Cipher, whose rounds call Feistel, and every
 * bit rearrangement goes through Permute and a table. The only shared state is constant tables, so
 * calls do not depend on each other.
 */
using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;

namespace Gravemarch.Progress;

/// <summary>
/// Base64 text of DES-CBC cipher text with PKCS#7 padding, the key doubling as the initialisation vector,
/// so any standard DES tool can open what the game writes.
/// </summary>
/// <remarks>
/// The cipher is done here rather than by the platform's crypto library: a record is a few hundred bytes, and
/// bringing the library up (loading and initialising it) cost a level run more than all its saves together.
/// </remarks>
public static class DES
{
    /// <summary>
    /// Eight characters give the eight bytes that Schedule reads as one 64-bit number; KeySettings
    /// checks its keys against the same constant on loading.
    /// </summary>
    public const int KEY_LENGTH = 8;

    // Strict decoding: a wrong key or a damaged file must fail here instead of turning into replacement characters.
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>
    /// Throws on a key Schedule refuses and, because the encoder is strict, on text with an
    /// unpaired surrogate.
    /// </summary>
    public static string EncryptToBase64(string message, string key)
    {
        var keys = Schedule(key, out var iv);
        var plain = StrictUtf8.GetBytes(message);
        // Always 1 to 8, so decryption can rely on a padding byte being there: 5 bytes gain three
        // bytes of value 3, while 8 bytes gain a whole block of eights. An empty message becomes
        // one block of padding.
        var pad = 8 - plain.Length % 8;
        var cipher = new byte[plain.Length + pad];
        plain.CopyTo(cipher, 0);
        cipher.AsSpan(plain.Length).Fill((byte)pad);
        var previous = iv;
        for (var offset = 0; offset < cipher.Length; offset += 8)
        {
            var block = cipher.AsSpan(offset, 8);
            // Each block is mixed with the cipher value before it, so equal plain blocks give
            // different output and the blocks must be handled in order.
            previous = Cipher(BinaryPrimitives.ReadUInt64BigEndian(block) ^ previous, keys, decrypt: false);
            BinaryPrimitives.WriteUInt64BigEndian(block, previous);
        }
        return Convert.ToBase64String(cipher);
    }

    /// <exception cref="FormatException">The text is not Base64.</exception>
    /// <exception cref="CryptographicException">The cipher text has a wrong length or a bad final block.</exception>
    /// <exception cref="DecoderFallbackException">The deciphered bytes are not UTF-8.</exception>
    public static string DecryptFromBase64(string base64, string key)
    {
        var data = Convert.FromBase64String(base64);
        var keys = Schedule(key, out var iv);
        // The empty case is refused too, since the padding check below reads the last byte.
        if (data.Length == 0 || data.Length % 8 != 0)
            throw new CryptographicException("The cipher text is not a whole number of DES blocks.");
        var previous = iv;
        for (var offset = 0; offset < data.Length; offset += 8)
        {
            var block = data.AsSpan(offset, 8);
            // Deciphering overwrites the array in place, so the cipher value is kept here first;
            // the next block needs it for its XOR.
            var cipher = BinaryPrimitives.ReadUInt64BigEndian(block);
            BinaryPrimitives.WriteUInt64BigEndian(block, Cipher(cipher, keys, decrypt: true) ^ previous);
            previous = cipher;
        }
        var pad = data[^1];
        // The range check has to precede the loop: a larger value could put the start index below
        // zero, and 0 would skip the loop and pass unchecked.
        if (pad is < 1 or > 8) throw new CryptographicException("The padding of the last block is invalid.");
        for (var i = data.Length - pad; i < data.Length; i++)
        {
            if (data[i] != pad) throw new CryptographicException("The padding of the last block is invalid.");
        }
        return StrictUtf8.GetString(data, 0, data.Length - pad);
    }

    /// <summary>
    /// The chain value keeps all 64 key bits, while the round keys ignore the parity bits. Keys
    /// differing only in parity therefore share round keys but disagree on the first block.
    /// </summary>
    private static ulong[] Schedule(string key, out ulong iv)
    {
        ArgumentNullException.ThrowIfNull(key);
        // Requiring ASCII makes one character exactly one byte; the encoder below would otherwise
        // turn other characters into question marks.
        if (key.Length != KEY_LENGTH || !Ascii.IsValid(key))
            throw new ArgumentException($"A DES key must be {KEY_LENGTH} ASCII characters.", nameof(key));

        var keyBytes = Encoding.ASCII.GetBytes(key);
        iv = BinaryPrimitives.ReadUInt64BigEndian(keyBytes);
        // As the platform's DES does: the keys that undo themselves or each other are refused (parity bits aside).
        if (Array.IndexOf(WeakKeys, iv & ~PARITY_BITS) >= 0)
            throw new CryptographicException("The key is a known weak key for DES.");

        var cd = Permute(iv, PC1, 64);
        var c = (uint)(cd >> 28) & 0x0FFFFFFF;
        var d = (uint)cd & 0x0FFFFFFF;
        var keys = new ulong[16];
        for (var round = 0; round < 16; round++)
        {
            // Rotates within 28 bits: for a shift of 1, bit 27 moves to bit 28, where the mask
            // drops it, and the right shift by 27 brings it back as bit 0. Rotations accumulate
            // from round to round, so the rounds must run in order.
            c = ((c << Shifts[round]) | (c >> (28 - Shifts[round]))) & 0x0FFFFFFF;
            d = ((d << Shifts[round]) | (d >> (28 - Shifts[round]))) & 0x0FFFFFFF;
            keys[round] = Permute(((ulong)c << 28) | d, PC2, 56);
        }
        return keys;
    }

    /// <summary>
    /// One routine serves both directions; deciphering only takes the round keys from last to
    /// first.
    /// </summary>
    private static ulong Cipher(ulong block, ulong[] keys, bool decrypt)
    {
        var permuted = Permute(block, IP, 64);
        var left = (uint)(permuted >> 32);
        var right = (uint)permuted;
        for (var round = 0; round < 16; round++)
        {
            var next = left ^ Feistel(right, keys[decrypt ? 15 - round : round]);
            left = right;
            right = next;
        }
        // The halves are joined right first, cancelling the last round's swap. Without that,
        // running the keys backwards would not restore the block.
        return Permute(((ulong)right << 32) | left, FP, 64);
    }

    /// <summary>
    /// Never needs an inverse: the caller XORs its result into the other half, and the same XOR
    /// removes it again.
    /// </summary>
    private static uint Feistel(uint half, ulong subkey)
    {
        var mixed = Permute(half, E, 32) ^ subkey;
        uint substituted = 0;
        for (var box = 0; box < 8; box++)
        {
            var six = (int)(mixed >> (42 - 6 * box)) & 0x3F;
            // The outer two of the six bits pick the row and the inner four the column: 101101
            // gives row 3 and column 6, hence entry 3 * 16 + 6 = 54.
            var row = ((six & 0x20) >> 4) | (six & 1);
            var column = (six >> 1) & 0xF;
            substituted = (substituted << 4) | S[box][row * 16 + column];
        }
        return (uint)Permute(substituted, P, 32);
    }

    // Bit n of a table (counted from 1 at the most significant end of the input) goes to the next output bit.
    private static ulong Permute(ulong input, byte[] table, int inputBits)
    {
        ulong output = 0;
        // The result is right-aligned and as many bits long as the table has entries. The stated
        // width must match the table's numbering: with 64, entry 1 reads bit 63; with 32, bit 31.
        foreach (var from in table) output = (output << 1) | ((input >> (inputBits - from)) & 1);
        return output;
    }

    private const ulong PARITY_BITS = 0x0101010101010101;

    // The 4 weak and 12 semi-weak keys, parity bits cleared.
    private static readonly ulong[] WeakKeys =
    [
        0x0000000000000000, 0xFEFEFEFEFEFEFEFE, 0xE0E0E0E0F0F0F0F0, 0x1E1E1E1E0E0E0E0E,
        0x00FE00FE00FE00FE, 0xFE00FE00FE00FE00, 0x1EE01EE00EF00EF0, 0xE01EE01EF00EF00E,
        0x00E000E000F000F0, 0xE000E000F000F000, 0x1EFE1EFE0EFE0EFE, 0xFE1EFE1EFE0EFE0E,
        0x001E001E000E000E, 0x1E001E000E000E00, 0xE0FEE0FEF0FEF0FE, 0xFEE0FEE0FEF0FEF0,
    ];

    private static readonly byte[] IP =
    [
        58, 50, 42, 34, 26, 18, 10, 2, 60, 52, 44, 36, 28, 20, 12, 4, 62, 54, 46, 38, 30, 22, 14, 6, 64, 56, 48, 40, 32, 24, 16, 8,
        57, 49, 41, 33, 25, 17, 9, 1, 59, 51, 43, 35, 27, 19, 11, 3, 61, 53, 45, 37, 29, 21, 13, 5, 63, 55, 47, 39, 31, 23, 15, 7,
    ];

    /// <summary>
    /// Must stay the exact inverse of IP, so that deciphering recovers the two halves as the last
    /// round left them.
    /// </summary>
    private static readonly byte[] FP =
    [
        40, 8, 48, 16, 56, 24, 64, 32, 39, 7, 47, 15, 55, 23, 63, 31, 38, 6, 46, 14, 54, 22, 62, 30, 37, 5, 45, 13, 53, 21, 61, 29,
        36, 4, 44, 12, 52, 20, 60, 28, 35, 3, 43, 11, 51, 19, 59, 27, 34, 2, 42, 10, 50, 18, 58, 26, 33, 1, 41, 9, 49, 17, 57, 25,
    ];

    private static readonly byte[] E =
    [
        32, 1, 2, 3, 4, 5, 4, 5, 6, 7, 8, 9, 8, 9, 10, 11, 12, 13, 12, 13, 14, 15, 16, 17,
        16, 17, 18, 19, 20, 21, 20, 21, 22, 23, 24, 25, 24, 25, 26, 27, 28, 29, 28, 29, 30, 31, 32, 1,
    ];

    private static readonly byte[] P =
    [
        16, 7, 20, 21, 29, 12, 28, 17, 1, 15, 23, 26, 5, 18, 31, 10, 2, 8, 24, 14, 32, 27, 3, 9, 19, 13, 30, 6, 22, 11, 4, 25,
    ];

    private static readonly byte[] PC1 =
    [
        57, 49, 41, 33, 25, 17, 9, 1, 58, 50, 42, 34, 26, 18, 10, 2, 59, 51, 43, 35, 27, 19, 11, 3, 60, 52, 44, 36,
        63, 55, 47, 39, 31, 23, 15, 7, 62, 54, 46, 38, 30, 22, 14, 6, 61, 53, 45, 37, 29, 21, 13, 5, 28, 20, 12, 4,
    ];

    /// <summary>
    /// Picks 48 of the 56 bits, matching the 48 that E makes from a 32-bit half, so the two can be
    /// XORed.
    /// </summary>
    private static readonly byte[] PC2 =
    [
        14, 17, 11, 24, 1, 5, 3, 28, 15, 6, 21, 10, 23, 19, 12, 4, 26, 8, 16, 7, 27, 20, 13, 2,
        41, 52, 31, 37, 47, 55, 30, 40, 51, 45, 33, 48, 44, 49, 39, 56, 34, 53, 46, 42, 50, 36, 29, 32,
    ];

    /// <summary>
    /// Adds up to 28, a full turn of each half over the sixteen rounds.
    /// </summary>
    private static readonly int[] Shifts = [1, 1, 2, 2, 2, 2, 2, 2, 1, 2, 2, 2, 2, 2, 2, 1];

    /// <summary>
    /// Indexed by box, then by row * 16 + column. Entries must stay below 16, as each fills four
    /// bits of Feistel's result.
    /// </summary>
    private static readonly byte[][] S =
    [
        [
            14, 4, 13, 1, 2, 15, 11, 8, 3, 10, 6, 12, 5, 9, 0, 7, 0, 15, 7, 4, 14, 2, 13, 1, 10, 6, 12, 11, 9, 5, 3, 8,
            4, 1, 14, 8, 13, 6, 2, 11, 15, 12, 9, 7, 3, 10, 5, 0, 15, 12, 8, 2, 4, 9, 1, 7, 5, 11, 3, 14, 10, 0, 6, 13,
        ],
        [
            15, 1, 8, 14, 6, 11, 3, 4, 9, 7, 2, 13, 12, 0, 5, 10, 3, 13, 4, 7, 15, 2, 8, 14, 12, 0, 1, 10, 6, 9, 11, 5,
            0, 14, 7, 11, 10, 4, 13, 1, 5, 8, 12, 6, 9, 3, 2, 15, 13, 8, 10, 1, 3, 15, 4, 2, 11, 6, 7, 12, 0, 5, 14, 9,
        ],
        [
            10, 0, 9, 14, 6, 3, 15, 5, 1, 13, 12, 7, 11, 4, 2, 8, 13, 7, 0, 9, 3, 4, 6, 10, 2, 8, 5, 14, 12, 11, 15, 1,
            13, 6, 4, 9, 8, 15, 3, 0, 11, 1, 2, 12, 5, 10, 14, 7, 1, 10, 13, 0, 6, 9, 8, 7, 4, 15, 14, 3, 11, 5, 2, 12,
        ],
        [
            7, 13, 14, 3, 0, 6, 9, 10, 1, 2, 8, 5, 11, 12, 4, 15, 13, 8, 11, 5, 6, 15, 0, 3, 4, 7, 2, 12, 1, 10, 14, 9,
            10, 6, 9, 0, 12, 11, 7, 13, 15, 1, 3, 14, 5, 2, 8, 4, 3, 15, 0, 6, 10, 1, 13, 8, 9, 4, 5, 11, 12, 7, 2, 14,
        ],
        [
            2, 12, 4, 1, 7, 10, 11, 6, 8, 5, 3, 15, 13, 0, 14, 9, 14, 11, 2, 12, 4, 7, 13, 1, 5, 0, 15, 10, 3, 9, 8, 6,
            4, 2, 1, 11, 10, 13, 7, 8, 15, 9, 12, 5, 6, 3, 0, 14, 11, 8, 12, 7, 1, 14, 2, 13, 6, 15, 0, 9, 10, 4, 5, 3,
        ],
        [
            12, 1, 10, 15, 9, 2, 6, 8, 0, 13, 3, 4, 14, 7, 5, 11, 10, 15, 4, 2, 7, 12, 9, 5, 6, 1, 13, 14, 0, 11, 3, 8,
            9, 14, 15, 5, 2, 8, 12, 3, 7, 0, 4, 10, 1, 13, 11, 6, 4, 3, 2, 12, 9, 5, 15, 10, 11, 14, 1, 7, 6, 0, 8, 13,
        ],
        [
            4, 11, 2, 14, 15, 0, 8, 13, 3, 12, 9, 7, 5, 10, 6, 1, 13, 0, 11, 7, 4, 9, 1, 10, 14, 3, 5, 12, 2, 15, 8, 6,
            1, 4, 11, 13, 12, 3, 7, 14, 10, 15, 6, 8, 0, 5, 9, 2, 6, 11, 13, 8, 1, 4, 10, 7, 9, 5, 0, 15, 14, 2, 3, 12,
        ],
        [
            13, 2, 8, 4, 6, 15, 11, 1, 10, 9, 3, 14, 5, 0, 12, 7, 1, 15, 13, 8, 10, 3, 7, 4, 12, 5, 6, 11, 0, 14, 9, 2,
            7, 11, 4, 1, 9, 12, 14, 2, 0, 6, 10, 13, 15, 3, 5, 8, 2, 1, 14, 7, 4, 10, 8, 13, 15, 12, 9, 0, 3, 5, 6, 11,
        ],
    ];
}
