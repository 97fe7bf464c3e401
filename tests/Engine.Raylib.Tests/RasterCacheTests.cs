/*
 * Checks that a cache of rasterised SVG pictures gives the same pixels as drawing them afresh,
 * whatever state its folder is in. The constructor writes one small SVG into a temporary folder,
 * and most tests compare the cache's `Get` with a direct `SvgRasterizer.Rasterize` call or an
 * earlier `Get`. Two results are kept apart throughout: `problem` says why a picture could not be
 * drawn, while `TakeNotes` collects trouble with the cache itself, which still yields a picture.
 * The last two tests leave the cache's entries aside and cover parallel drawing and the choice of
 * the default folder.
 */
using System.Buffers.Binary;

namespace Gravemarch.Engine.Raylib.Tests;

/// <summary>The disk cache of rasterised pictures: a sound entry is read back, anything else is drawn again.</summary>
public sealed class RasterCacheTests : IDisposable
{
    private const string Svg = """
        <svg xmlns="http://www.w3.org/2000/svg" width="40" height="20" viewBox="0 0 40 20">
          <rect x="2" y="2" width="20" height="16" fill="#3a7" />
          <circle cx="30" cy="10" r="8" fill="#c33" fill-opacity="0.5" />
        </svg>
        """;

    private readonly string root = Directory.CreateTempSubdirectory("raster-cache-tests-").FullName;
    private readonly string svgFile;

    public RasterCacheTests()
    {
        // xUnit builds a new instance for each test case, so a test may rewrite this SVG or spoil
        // its cache folder without touching another's.
        svgFile = Path.Combine(root, "picture.svg");
        File.WriteAllText(svgFile, Svg);
    }

    public void Dispose() => Directory.Delete(root, recursive: true);

    private RasterCache NewCache() => new(Path.Combine(root, "cache"));

    /// <summary>
    /// The entry path is derived from the picture's bytes and the asked size, not from its file
    /// name, so this must read the SVG as it is at the moment of the call.
    /// </summary>
    private string Entry(RasterCache cache, int w, int h) => cache.EntryPath(File.ReadAllBytes(svgFile), w, h);

    [Fact]
    public void A_picture_is_drawn_once_then_read_back_the_same_and_a_changed_picture_gets_its_own_entry()
    {
        var cache = NewCache();
        var drawn = SvgRasterizer.Rasterize(svgFile, 80, 40, out _)!;

        Assert.Equal(drawn, cache.Get(svgFile, 80, 40, out var problem));
        Assert.Null(problem);
        var entry = Entry(cache, 80, 40);
        Assert.True(File.Exists(entry));
        // This second cache object shares nothing with the first but the folder, so it starts from
        // what was left on disk.
        Assert.Equal(drawn, NewCache().Get(svgFile, 80, 40, out _));
        Assert.NotEqual(entry, Entry(cache, 40, 20));

        // One changed colour gives other bytes and so another entry path; the old entry is not
        // served for the new picture.
        File.WriteAllText(svgFile, Svg.Replace("#3a7", "#37a"));
        Assert.NotEqual(entry, Entry(cache, 80, 40));
        Assert.NotEqual(drawn, cache.Get(svgFile, 80, 40, out _));
        Assert.Empty(cache.TakeNotes());
        // A leftover .tmp file would mean that a save was begun and not finished.
        Assert.Empty(Directory.GetFiles(cache.Folder, "*.tmp"));
    }

    public static TheoryData<string, string> Damages => new()
    {
        { "empty", "bytes" },
        { "truncated", "bytes" },
        { "not a raster", "header" },
        { "other size", "another size" },
        { "flipped pixel", "checksum" },
    };

    /// <summary>
    /// An 8x4 picture makes an entry of 160 bytes: a 32-byte header, then 8 * 4 pixels of 4 bytes.
    /// Each case spoils one property of it, and `said` is the word the note must use for that
    /// damage.
    /// </summary>
    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_entry_is_ignored_said_and_rebuilt(string damage, string said)
    {
        var cache = NewCache();
        var drawn = cache.Get(svgFile, 8, 4, out _)!;
        var entry = Entry(cache, 8, 4);
        var bytes = File.ReadAllBytes(entry);
        switch (damage)
        {
            case "empty": bytes = []; break;
            case "truncated": bytes = bytes[..^7]; break;
            case "not a raster": bytes[0] ^= 0xFF; break;
            // The same number of bytes, but the header says 4x8: the entry of a picture drawn at another size.
            case "other size":
                // Offsets 12 and 16 of the header hold width and height as little-endian 32-bit
                // integers.
                BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(12), 4);
                BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(16), 8);
                break;
            // The fifth byte from the end lies among the pixels, so header and length stay sound
            // and the checksum alone can tell.
            case "flipped pixel": bytes[^5] ^= 0x10; break;
        }
        File.WriteAllBytes(entry, bytes);

        Assert.Equal(drawn, cache.Get(svgFile, 8, 4, out var problem));
        // Damage to an entry is no failure of the picture: it is redrawn, `problem` stays null,
        // and the note names the SVG concerned.
        Assert.Null(problem);
        var note = Assert.Single(cache.TakeNotes());
        Assert.Contains("damaged", note);
        Assert.Contains(said, note);
        Assert.Contains(svgFile, note);

        Assert.Equal(drawn, cache.Get(svgFile, 8, 4, out _));
        // The earlier `TakeNotes` emptied the list, so an empty list here shows that the rebuilt
        // entry was read without complaint.
        Assert.Empty(cache.TakeNotes());
        Assert.Equal(32 + 8 * 4 * 4, File.ReadAllBytes(entry).Length);
    }

    [Fact]
    public void A_cache_folder_that_cannot_be_made_costs_only_the_saving_and_is_said_once()
    {
        // A plain file stands where the parent folder should be, so creating the cache folder
        // below it must fail.
        var blocker = Path.Combine(root, "a-file");
        File.WriteAllText(blocker, "not a folder");
        var cache = new RasterCache(Path.Combine(blocker, "cache"));
        var drawn = SvgRasterizer.Rasterize(svgFile, 8, 4, out _);

        Assert.Equal(drawn, cache.Get(svgFile, 8, 4, out var problem));
        Assert.Null(problem);
        Assert.Equal(drawn, cache.Get(svgFile, 8, 4, out _));
        Assert.Contains("cannot be kept", Assert.Single(cache.TakeNotes()));
    }

    [Fact]
    public void An_entry_that_cannot_be_read_is_drawn_again()
    {
        var cache = NewCache();
        // A folder at the entry's own path makes reading it as a file fail, even for a user with
        // full rights.
        Directory.CreateDirectory(Entry(cache, 8, 4));

        Assert.Equal(SvgRasterizer.Rasterize(svgFile, 8, 4, out _), cache.Get(svgFile, 8, 4, out _));
        Assert.Contains(cache.TakeNotes(), n => n.Contains("could not be read"));
    }

    [Fact]
    public void A_missing_or_broken_picture_gives_its_reason_and_leaves_no_entry()
    {
        var cache = NewCache();
        File.WriteAllText(svgFile, "<svg");

        Assert.Null(cache.Get(svgFile, 8, 4, out var broken));
        Assert.NotNull(broken);
        Assert.Null(cache.Get(Path.Combine(root, "missing.svg"), 8, 4, out var missing));
        Assert.NotNull(missing);
        // Either outcome is accepted: the cache folder was never made, or it was made and holds
        // nothing.
        Assert.False(Directory.Exists(cache.Folder) && Directory.EnumerateFileSystemEntries(cache.Folder).Any());
    }

    [Fact]
    public void Pictures_drawn_side_by_side_are_the_pictures_drawn_one_by_one()
    {
        var alone = SvgRasterizer.Rasterize(svgFile, 64, 32, out _);
        var results = new byte[]?[16];
        // Each pass writes its own slot of the array, so no lock is needed here; state shared
        // inside the rasteriser would show as differing pixels.
        Parallel.For(0, results.Length, i => results[i] = SvgRasterizer.Rasterize(svgFile, 64, 32, out _));

        Assert.All(results, r => Assert.Equal(alone, r));
    }

    [Theory]
    [InlineData("/x/cache", "/home/kim", "/x/cache/engine")]
    [InlineData("relative/cache", "/home/kim", "/home/kim/.cache/engine")]
    [InlineData(null, "/home/kim", "/home/kim/.cache/engine")]
    public void The_cache_folder_follows_the_xdg_rules(string? xdg, string home, string expected)
    {
        // The lookup is passed in as a function, so the real environment is neither read nor
        // changed. A relative XDG_CACHE_HOME counts as unset and falls back to .cache under the
        // home folder.
        var env = new Dictionary<string, string?> { ["XDG_CACHE_HOME"] = xdg, ["HOME"] = home };
        Assert.Equal(expected, RasterCache.DefaultFolder(ProductInfo.Unnamed, k => env.GetValueOrDefault(k)));
    }
}
