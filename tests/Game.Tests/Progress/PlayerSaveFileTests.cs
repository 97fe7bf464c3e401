/*
 * Tests PlayerSaveFile against real files in a temporary folder, from first save to damage and
 * interrupted writes. Read reports Missing, Loaded or Damaged and supplies a usable record in each
 * case, while TryWrite returns false with a reason instead of throwing. Open makes a new object
 * for each call, so whatever one step passes to the next goes through the disk. Folder listings
 * after the steps show that no temporary file stays behind.
 */
using System.Text;
using Gravemarch.Engine;
using Gravemarch.Progress;

namespace Gravemarch.Game.Tests.Progress;

public sealed class PlayerSaveFileTests : IDisposable
{
    private const string KEY = "unit0key";
    /// <summary>
    /// The fixed clock makes the names of damaged copies predictable: this moment becomes the
    /// suffix 20261223-120005.
    /// </summary>
    private static readonly DateTime Noon = new(2026, 12, 23, 12, 0, 5);

    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private string SavePath => _folder.File("userPreferences.dat");

    private PlayerSaveFile Open() => new(SavePath, KEY, () => Noon);

    [Fact]
    public void No_file_reads_as_a_default_record()
    {
        var result = Open().Read();

        Assert.Equal(SaveReadStatus.Missing, result.Status);
        PlayerRecords.AssertSame(new PlayerData(), result.Data);
        // Reading must not create the file; that is left to the first save.
        Assert.Empty(_folder.Names());
    }

    [Fact]
    public void Written_file_is_one_line_of_base64_without_bom_and_reads_back()
    {
        var record = PlayerRecords.Busy();

        Assert.True(Open().TryWrite(record, out var problem), problem);

        var bytes = File.ReadAllBytes(SavePath);
        // 0xEF is the first byte of a UTF-8 byte order mark, which is not a Base64 character.
        Assert.NotEqual(0xEF, bytes[0]);
        var text = Encoding.ASCII.GetString(bytes);
        Assert.Matches("^[A-Za-z0-9+/]+={0,2}$", text);
        Assert.Equal(PlayerDataCodec.ToJson(record), DES.DecryptFromBase64(text, KEY));

        var result = Open().Read();
        Assert.Equal(SaveReadStatus.Loaded, result.Status);
        PlayerRecords.AssertSame(record, result.Data);
        Assert.Equal(["userPreferences.dat"], _folder.Names());
    }

    /// <summary>
    /// The rows fail at successive stages: Base64 decoding, the cipher's block length (12 is not a
    /// multiple of 8), the padding under a different key, JSON parsing, and member types. An empty
    /// file counts as damaged, not as missing.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles => new()
    {
        { "not Base64", Encoding.ASCII.GetBytes("this is *not* base64!") },
        { "wrong length", Encoding.ASCII.GetBytes(Convert.ToBase64String(new byte[12])) },
        { "bad final block", Encoding.ASCII.GetBytes(DES.EncryptToBase64(PlayerDataCodec.ToJson(new PlayerData()), "otherkey")) },
        { "not JSON", Encoding.ASCII.GetBytes(DES.EncryptToBase64("<xml/>", KEY)) },
        { "wrong member types", Encoding.ASCII.GetBytes(DES.EncryptToBase64("{\"money\":\"plenty\",\"gems\":[]}", KEY)) },
        { "empty", [] },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void Damaged_file_is_kept_as_a_dated_copy_and_the_record_starts_over(string kind, byte[] content)
    {
        File.WriteAllBytes(SavePath, content);

        var result = Open().Read();

        Assert.Equal(SaveReadStatus.Damaged, result.Status);
        Assert.False(string.IsNullOrEmpty(result.Problem), kind);
        PlayerRecords.AssertSame(new PlayerData(), result.Data);
        var copy = _folder.File("userPreferences.dat.damaged-20261223-120005");
        Assert.Equal(copy, result.DamagedCopyPath);
        // The copy must hold the same bytes as the damaged file, so that nothing in it is lost
        // when the record starts over.
        Assert.Equal(content, File.ReadAllBytes(copy));
        Assert.False(File.Exists(SavePath));

        // The next read finds no file, and the next save starts a good one beside the copy.
        Assert.Equal(SaveReadStatus.Missing, Open().Read().Status);
        Assert.True(Open().TryWrite(new PlayerData { gems = 7 }, out _));
        Assert.Equal(7, Open().Read().Data.gems);
    }

    [Fact]
    public void A_second_damaged_file_in_the_same_second_gets_its_own_copy()
    {
        File.WriteAllText(SavePath, "garbage");
        Open().Read();
        File.WriteAllText(SavePath, "more garbage");

        // The clock has not moved, so the dated name is already taken and the second copy gets
        // "-2" instead of replacing the first.
        var result = Open().Read();

        Assert.Equal(_folder.File("userPreferences.dat.damaged-20261223-120005-2"), result.DamagedCopyPath);
        Assert.Equal(
            ["userPreferences.dat.damaged-20261223-120005", "userPreferences.dat.damaged-20261223-120005-2"],
            _folder.Names());
    }

    [Fact]
    public void A_save_interrupted_before_the_rename_leaves_the_previous_file()
    {
        Assert.True(Open().TryWrite(new PlayerData { starsCount = 4 }, out _));
        var before = File.ReadAllBytes(SavePath);

        string? temp = null;
        // The hook runs when the temporary file exists but has not yet taken the place of the
        // save, so throwing here stops the write at its most delicate point.
        AtomicFile.BeforeMove = path =>
        {
            temp = path;
            Assert.True(File.Exists(path));
            throw new IOException("power cut");
        };
        bool ok;
        string? problem;
        try
        {
            ok = Open().TryWrite(new PlayerData { starsCount = 9 }, out problem);
        }
        finally
        {
            // The hook is static, so leaving it set would break later saves, including those of
            // other tests.
            AtomicFile.BeforeMove = null;
        }

        Assert.False(ok);
        Assert.Contains("power cut", problem);
        Assert.Equal(before, File.ReadAllBytes(SavePath));
        Assert.Equal(4, Open().Read().Data.starsCount);
        Assert.Equal(["userPreferences.dat"], _folder.Names());
        // The temporary file sits in the same folder as the save, which keeps the final move a
        // rename within one volume rather than a copy.
        Assert.Equal(_folder.Path, Path.GetDirectoryName(temp));
    }

    [Fact]
    public void A_save_into_a_missing_folder_creates_it()
    {
        var nested = new PlayerSaveFile(Path.Combine(_folder.Path, "a", "b", "userPreferences.dat"), KEY);

        Assert.True(nested.TryWrite(new PlayerData(), out _));
        Assert.Equal(SaveReadStatus.Loaded, nested.Read().Status);
    }

    [Fact]
    public void A_save_that_cannot_be_written_reports_why()
    {
        Directory.CreateDirectory(SavePath); // a folder where the file should be

        Assert.False(Open().TryWrite(new PlayerData(), out var problem));
        Assert.False(string.IsNullOrEmpty(problem));
        // The directory at the save path is not among the names, so an empty list means the failed
        // write cleaned up its temporary file.
        Assert.Empty(_folder.Names());
    }
}
