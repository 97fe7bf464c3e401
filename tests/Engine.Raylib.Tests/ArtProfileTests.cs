/*
 * Runs ArtProfile against real files: scales noted and saved by one profile must be found by a
 * fresh Read for the same window size. xUnit creates a new instance for each test case, so every
 * case works in its own root folder, which Dispose deletes.
 */
namespace Gravemarch.Engine.Raylib.Tests;

/// <summary>The kept scales of pictures per window size: read back as noted, damage left out, never a crash.</summary>
public sealed class ArtProfileTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("art-profile-tests-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    [Fact]
    public void The_largest_scale_and_any_mipmaps_are_kept_per_window_size()
    {
        var profile = ArtProfile.Read(root, 540, 960);
        Assert.Null(profile.Find("Art/UI/Star"));
        // Scale and mipmaps merge separately: 0.25, 1 and 0.5 leave 1, and the true noted with
        // 0.25 outlasts both later falses.
        profile.Note("Art/UI/Star", 0.25f, mipmaps: true);
        profile.Note("Art/UI/Star", 1f, mipmaps: false);
        profile.Note("Art/UI/Star", 0.5f, mipmaps: false);
        profile.Note("Art/Level/Brain", 0.5f, mipmaps: false);
        profile.Save();

        var again = ArtProfile.Read(root, 540, 960);
        Assert.Equal((1f, true), again.Find("Art/UI/Star"));
        Assert.Equal((0.5f, false), again.Find("Art/Level/Brain"));
        Assert.Null(ArtProfile.Read(root, 1280, 720).Find("Art/UI/Star"));
    }

    [Theory]
    [InlineData("1\t1")]
    [InlineData("x\t0\tArt/A")]
    [InlineData("NaN\t0\tArt/A")]
    [InlineData("-1\t0\tArt/A")]
    [InlineData("99\t0\tArt/A")]
    [InlineData("1\t2\tArt/A")]
    [InlineData("1\t0\t")]
    [InlineData("1\t0\tArt/A\textra")]
    public void A_damaged_line_is_left_out_and_the_sound_ones_are_read(string damaged)
    {
        // The damaged row sits between two sound ones, so finding Art/C proves that reading goes
        // on past it.
        File.WriteAllText(ArtProfile.FileFor(root, 540, 960), $"0.5\t1\tArt/B\n{damaged}\n2\t0\tArt/C\n");
        var profile = ArtProfile.Read(root, 540, 960);
        Assert.Null(profile.Find("Art/A"));
        Assert.Equal((0.5f, true), profile.Find("Art/B"));
        Assert.Equal((2f, false), profile.Find("Art/C"));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_costs_only_the_keeping()
    {
        // A plain file stands where the folder belongs, so nothing can be created beneath it; Save
        // must not throw, and the note stays in memory.
        var blocked = Path.Combine(root, "file-in-the-way");
        File.WriteAllText(blocked, "");
        var profile = ArtProfile.Read(blocked, 540, 960);
        profile.Note("Art/UI/Star", 1f, mipmaps: false);
        profile.Save();
        Assert.Equal((1f, false), profile.Find("Art/UI/Star"));
    }
}
