/*
 * Works out a sound's length, sample rate and channel count from the file's bytes without decoding
 * the audio. TryRead loads the whole file and picks the parser by extension: ".ogg" in any case
 * goes to TryOgg, everything else to TryWav. A malformed file gives false and a problem text, and
 * the out values may then be partly filled; a file that can't be read throws from
 * File.ReadAllBytes instead.
 */
using System.Buffers.Binary;

namespace Gravemarch.Engine.Audio;

/// <summary>Length, rate and channels of a WAV (RIFF PCM) or Ogg Vorbis file, from its headers.</summary>
internal static class AudioFileInfo
{
    public static bool TryRead(string file, out float length, out int frequency, out int channels, out string? problem)
    {
        length = 0f;
        frequency = channels = 0;
        problem = null;
        var bytes = File.ReadAllBytes(file);
        var ok = file.EndsWith(".ogg", StringComparison.OrdinalIgnoreCase)
            ? TryOgg(bytes, out length, out frequency, out channels)
            : TryWav(bytes, out length, out frequency, out channels);
        if (!ok) problem = "the file is damaged or not a supported format (PCM WAV, Ogg Vorbis)";
        return ok;
    }

    private static bool TryWav(byte[] b, out float length, out int frequency, out int channels)
    {
        length = 0f;
        frequency = channels = 0;
        if (b.Length < 12 || !Tag(b, 0, "RIFF") || !Tag(b, 8, "WAVE")) return false;
        var blockAlign = 0;
        // Chunks start after the 12-byte RIFF header; each has a 4-byte tag and a 4-byte size
        // before its content.
        var pos = 12;
        while (pos + 8 <= b.Length)
        {
            var size = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(pos + 4));
            if (size < 0) return false;
            if (Tag(b, pos, "fmt ") && pos + 8 + 16 <= b.Length)
            {
                channels = BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(pos + 10));
                frequency = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(pos + 12));
                blockAlign = BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(pos + 20));
            }
            else if (Tag(b, pos, "data"))
            {
                // The format chunk has to come before the data; without its values the length
                // can't be computed, and the division below would be by zero.
                if (frequency <= 0 || blockAlign <= 0 || channels <= 0) return false;
                // Counts only bytes really present when the file is cut short. With 176400 bytes,
                // 4 per frame and 44100 frames a second, the length is 1 second.
                var dataSize = Math.Min(size, b.Length - pos - 8);
                length = dataSize / (float)blockAlign / frequency;
                return true;
            }
            // Chunks are padded to an even size: one of 5 bytes at position 12 puts the next at
            // 26.
            pos += 8 + size + (size & 1);
        }
        return false;
    }

    private static bool TryOgg(byte[] b, out float length, out int frequency, out int channels)
    {
        length = 0f;
        frequency = channels = 0;
        // First page carries the Vorbis identification header; the last page's granule is the sample count.
        if (b.Length < 58 || !Tag(b, 0, "OggS")) return false;
        // Byte 26 holds the number of segment table entries that follow the 27-byte page header,
        // so with one entry the packet starts at 28.
        var segments = b[26];
        var header = 27 + segments;
        if (header + 16 > b.Length || b[header] != 1 || !Tag(b, header + 1, "vorbis")) return false;
        channels = b[header + 11];
        frequency = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(header + 12));
        if (channels <= 0 || frequency <= 0) return false;
        // Searches backwards, so the first match is the last page. It starts 14 bytes from the end
        // because the 8-byte granule at offset 6 must fit. A granule of 96000 at 48000 Hz gives 2
        // seconds.
        for (var i = b.Length - 14; i >= 0; i--)
        {
            if (b[i] == 'O' && Tag(b, i, "OggS"))
            {
                var granule = BinaryPrimitives.ReadInt64LittleEndian(b.AsSpan(i + 6));
                if (granule < 0) return false;
                length = granule / (float)frequency;
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Returns false rather than reading past the end, so callers may test near the end of the
    /// file.
    /// </summary>
    private static bool Tag(byte[] b, int at, string tag)
    {
        if (at + tag.Length > b.Length) return false;
        for (var i = 0; i < tag.Length; i++)
        {
            if (b[at + i] != tag[i]) return false;
        }
        return true;
    }
}
