using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Security.Cryptography;

namespace Gravemarch.Engine.Raylib;

/// <summary>
/// Rasterised SVGs kept on disk between runs, one file per picture and size, named by a hash of the SVG's bytes
/// and the size: a changed picture gets a new entry, an unchanged one is read back instead of drawn again. An
/// entry that is damaged, of another size or unreadable is ignored (and rebuilt by the caller); a folder that
/// cannot be written only costs the saving. Safe to use from several threads and processes at once.
/// </summary>
public sealed class RasterCache
{
    // Bump when the rasteriser's output changes (filtering, bleeding, alpha): old entries are then never read.
    internal const int FORMAT = 1;
    private const int HeaderSize = 32;
    private static ReadOnlySpan<byte> Magic => "GMRASTER"u8;

    private readonly System.Collections.Concurrent.ConcurrentQueue<string> notes = new();
    private int unwritable;

    public RasterCache(string folder) => Folder = folder;

    public string Folder { get; }

    /// <summary>
    /// The cache folder: <c>$XDG_CACHE_HOME/&lt;product&gt;</c>, else <c>~/.cache/&lt;product&gt;</c> (the local
    /// application data folder where there is no home), the product's name in lower case.
    /// </summary>
    public static string DefaultFolder(ProductInfo product, Func<string, string?>? env = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        var name = product.Name.ToLowerInvariant();
        var xdg = env("XDG_CACHE_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, name);
        var home = env("HOME");
        if (!string.IsNullOrEmpty(home) && Path.IsPathRooted(home)) return Path.Combine(home, ".cache", name);
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), name, "cache");
    }

    /// <summary>
    /// The picture's pixels at the size: from the cache when a sound entry is there, else rasterised and saved.
    /// Null with the reason when the SVG itself cannot be read or drawn.
    /// </summary>
    public byte[]? Get(string svgFile, int width, int height, out string? problem)
    {
        byte[] svg;
        try
        {
            svg = File.ReadAllBytes(svgFile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = e.Message;
            return null;
        }
        var entry = EntryPath(svg, width, height);
        var cached = Read(entry, width, height, svgFile);
        if (cached is not null)
        {
            problem = null;
            return cached;
        }
        var pixels = SvgRasterizer.Rasterize(svgFile, width, height, out problem);
        if (pixels is not null) Write(entry, width, height, pixels);
        return pixels;
    }

    /// <summary>What went wrong with entries since the last call (damaged, unwritable), to be logged by the caller.</summary>
    public IReadOnlyList<string> TakeNotes()
    {
        var list = new List<string>();
        while (notes.TryDequeue(out var n)) list.Add(n);
        return list;
    }

    /// <summary>The entry file for these SVG bytes at this size.</summary>
    public string EntryPath(ReadOnlySpan<byte> svg, int width, int height)
    {
        Span<byte> hash = stackalloc byte[32];
        SHA256.HashData(svg, hash);
        return Path.Combine(Folder, $"{Convert.ToHexStringLower(hash[..16])}-{width}x{height}-v{FORMAT}.rgba");
    }

    private byte[]? Read(string entry, int width, int height, string svgFile)
    {
        try
        {
            using var file = new FileStream(entry, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete, 1, FileOptions.SequentialScan);
            var expected = (long)width * height * 4;
            Span<byte> header = stackalloc byte[HeaderSize];
            string? damage = null;
            if (file.Length != HeaderSize + expected) damage = $"it holds {file.Length} bytes, not {HeaderSize + expected}";
            else
            {
                file.ReadExactly(header);
                if (!header[..8].SequenceEqual(Magic) || BinaryPrimitives.ReadInt32LittleEndian(header[8..]) != FORMAT) damage = "its header is not a raster's";
                else if (BinaryPrimitives.ReadInt32LittleEndian(header[12..]) != width || BinaryPrimitives.ReadInt32LittleEndian(header[16..]) != height)
                    damage = "it is of another size";
            }
            if (damage is null)
            {
                var pixels = new byte[expected];
                file.ReadExactly(pixels);
                if (Checksum(pixels) == BinaryPrimitives.ReadUInt64LittleEndian(header[24..])) return pixels;
                damage = "its pixels do not match their checksum";
            }
            file.Dispose();
            notes.Enqueue($"The cached picture of {svgFile} ({entry}) is damaged ({damage}); it is drawn again.");
            TryDelete(entry);
            return null;
        }
        catch (FileNotFoundException)
        {
            return null;
        }
        catch (DirectoryNotFoundException)
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            notes.Enqueue($"The cached picture of {svgFile} ({entry}) could not be read ({e.Message}); it is drawn again.");
            return null;
        }
    }

    private void Write(string entry, int width, int height, byte[] pixels)
    {
        if (Volatile.Read(ref unwritable) != 0) return;
        var temp = $"{entry}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp";
        try
        {
            Directory.CreateDirectory(Folder);
            Span<byte> header = stackalloc byte[HeaderSize];
            header.Clear();
            Magic.CopyTo(header);
            BinaryPrimitives.WriteInt32LittleEndian(header[8..], FORMAT);
            BinaryPrimitives.WriteInt32LittleEndian(header[12..], width);
            BinaryPrimitives.WriteInt32LittleEndian(header[16..], height);
            BinaryPrimitives.WriteUInt64LittleEndian(header[24..], Checksum(pixels));
            using (var file = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1))
            {
                file.Write(header);
                file.Write(pixels);
            }
            // A reader sees the old entry, no entry or the whole new one, never a half-written file.
            File.Move(temp, entry, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            TryDelete(temp);
            // Said once: every later picture would fail the same way.
            if (Interlocked.Exchange(ref unwritable, 1) == 0)
            {
                notes.Enqueue($"Pictures cannot be kept in the cache folder {Folder} ({e.Message}); they are drawn at every start.");
            }
        }
    }

    private static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    // Catches truncation and flipped bytes; four independent lanes keep it at memory speed.
    internal static ulong Checksum(ReadOnlySpan<byte> data)
    {
        const ulong prime = 0x9E3779B97F4A7C15UL;
        ulong a = 1, b = 2, c = 3, d = 4;
        var words = MemoryMarshal.Cast<byte, ulong>(data);
        var i = 0;
        for (; i + 4 <= words.Length; i += 4)
        {
            a = (a ^ words[i]) * prime;
            b = (b ^ words[i + 1]) * prime;
            c = (c ^ words[i + 2]) * prime;
            d = (d ^ words[i + 3]) * prime;
        }
        for (; i < words.Length; i++) a = (a ^ words[i]) * prime;
        for (var j = words.Length * 8; j < data.Length; j++) b = (b ^ data[j]) * prime;
        var h = a ^ (b << 1 | b >> 63) ^ (c << 2 | c >> 62) ^ (d << 3 | d >> 61) ^ (ulong)data.Length;
        return (h ^ h >> 29) * prime;
    }
}
