/*
 * Holds the shipped prices, thresholds and levels against each other, and docs/economy.md against
 * all of them. Economy.Read takes the figures from the current runtime's content, so the host has
 * to exist before it is called. The tests then examine the list from Unobtainable or the text from
 * Markdown.
 */
using Gravemarch.Engine;
using Gravemarch.Skins;

namespace Gravemarch.Game.Tests.Services.Purchases;

/// <summary>The shipped numbers add up, and docs/economy.md says what they are.</summary>
public sealed class EconomyTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private static string RepoFile(params string[] parts)
    {
        // Climbs from the test binaries to the folder holding the solution file, so the path does
        // not depend on the build's output folder.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Gravemarch.sln"))) dir = dir.Parent;
        Assert.NotNull(dir);
        return Path.Combine([dir.FullName, .. parts]);
    }

    [Fact]
    public void Every_skin_can_be_owned_by_play_alone_or_by_play_and_rewarded_advertisements()
    {
        var economy = Economy.Read();
        Assert.Empty(economy.Unobtainable());
        // The catalogue must have something to earn, or the check above proves nothing.
        Assert.NotEmpty(economy.RandomSkins);
        Assert.NotEmpty(economy.StarSkins);
        Assert.True(economy.MaxStars > 0 && economy.MaxMoney > economy.StartMoney);
    }

    [Fact]
    public void The_check_names_a_skin_that_play_cannot_bring()
    {
        var economy = Economy.Read();
        // One star above the maximum is the smallest threshold out of reach. The with expression
        // below makes a changed copy, so the figures in economy stay as read.
        var tooFar = new SkinData { SkinName = "TooFar", SkinUnlockType = SkinUnlockType.Stars, starsToUnlock = economy.MaxStars + 1 };
        Assert.Equal(["TooFar needs " + tooFar.starsToUnlock + " stars; all levels give " + economy.MaxStars],
            (economy with { Skins = [.. economy.Skins, tooFar] }).Unobtainable());
        // Adding 1 to the even share puts the total just over the limit: with 4 skins and 1000
        // money, 251 each makes 1004.
        var dear = economy with { RandomUnlockPrice = economy.MaxMoney / economy.RandomSkins.Count + 1f };
        Assert.Contains("random skins cost", Assert.Single(dear.Unobtainable()), StringComparison.Ordinal);
        Assert.Contains("**No:**", dear.Markdown(), StringComparison.Ordinal);
    }

    [Fact]
    public void The_economy_document_is_in_step_with_the_content()
    {
        var expected = Economy.Read().Markdown();
        var path = RepoFile("docs", "economy.md");
        // Markdown writes plain \n, so the file's line endings are brought to that first. A
        // missing file reads as empty and is therefore created below.
        var actual = File.Exists(path) ? File.ReadAllText(path).ReplaceLineEndings("\n") : "";
        if (actual == expected) return;
        File.WriteAllText(path, expected);
        Assert.Fail("docs/economy.md was out of step with the content; it has been rewritten: review and commit it.");
    }
}
