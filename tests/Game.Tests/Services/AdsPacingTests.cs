/*
 * Checks the two pacing rules of AdsHelper, for completed levels and for restarts, on plain
 * numbers with no game running.
 */
using Gravemarch.Services;

namespace Gravemarch.Game.Tests.Services;

public sealed class AdsPacingTests
{
    [Fact]
    public void With_four_and_three_the_interstitial_is_due_after_levels_four_seven_ten_and_thirteen()
    {
        var due = Enumerable.Range(0, 15).Where(n => AdsHelper.IsCompletedLevelAdDue(n, 4, 3)).ToArray();
        Assert.Equal([4, 7, 10, 13], due);
    }

    /// <summary>
    /// The first interstitial is due at 4. Frequency 5 adds 9, while 1 and -1 make each later count
    /// due and 0 leaves just the first.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 4 })]
    [InlineData(-1, new[] { 4, 5, 6, 7, 8, 9 })]
    [InlineData(1, new[] { 4, 5, 6, 7, 8, 9 })]
    [InlineData(5, new[] { 4, 9 })]
    public void Special_frequencies_mean_once_or_always(int frequency, int[] expected)
        => Assert.Equal(expected, Enumerable.Range(0, 10).Where(n => AdsHelper.IsCompletedLevelAdDue(n, 4, frequency)).ToArray());

    /// <summary>
    /// Restarts must be a multiple of the frequency: 6 with 3 is due, 4 with 3 is not. Here 0 means
    /// never.
    /// </summary>
    [Theory]
    [InlineData(4, 3, 3, true)]
    [InlineData(10, 6, 3, true)]
    [InlineData(3, 3, 3, false)]
    [InlineData(4, 2, 3, false)]
    [InlineData(4, 4, 3, false)]
    [InlineData(4, 1, -1, true)]
    [InlineData(4, 1, 0, false)]
    public void Restart_interstitials_come_every_third_restart_once_four_levels_are_done(int completed, int restarts, int frequency, bool due)
        => Assert.Equal(due, AdsHelper.IsRestartAdDue(completed, restarts, 4, frequency));
}
