/*
 * Checks the StringFormater helpers that turn raw text, numbers and seconds into what is
 * displayed. They are called as static methods without a host, and the rows hold the exact strings
 * expected.
 */
using Gravemarch.Localization;

namespace Gravemarch.Game.Tests.Localization;

public sealed class StringFormaterTests
{
    [Theory]
    [InlineData("a1-2b3", "123", "123")]
    [InlineData("0042", "0042", "42")]
    [InlineData("id:0012x3", "00123", "123")]
    [InlineData("000", "000", "")]
    public void Ids_keep_digits_without_leading_zeros(string input, string digits, string id)
    {
        Assert.Equal(digits, StringFormater.RemoveNonDigitCharacters(input));
        Assert.Equal(id, StringFormater.FormatStringToId(input));
    }

    [Theory]
    [InlineData(1234567, "1 234 567")]
    [InlineData(999, "999")]
    [InlineData(0, "0")]
    [InlineData(-1234, "-1 234")]
    public void Thousands_are_grouped_by_spaces(int value, string expected) => Assert.Equal(expected, StringFormater.NumberThousandSpaces(value));

    /// <summary>
    /// 1234.6 becomes 1235 and then "1 235"; cutting off the fraction would give "1 234".
    /// </summary>
    [Fact]
    public void A_float_is_rounded_before_grouping() => Assert.Equal("1 235", StringFormater.NumberThousandSpaces(1234.6f));

    /// <summary>
    /// 3725 is 1 × 3600 + 2 × 60 + 5. The short form drops the seconds once there are minutes, so
    /// 125 reads "2min", while the clock keeps them as "2:05".
    /// </summary>
    [Theory]
    [InlineData(3725, "1h 2min", "1:02:05")]
    [InlineData(125, "2min", "2:05")]
    [InlineData(5, "5s", "0:05")]
    [InlineData(60, "1min", "1:00")]
    [InlineData(-59, "-59s", "0:00")]
    [InlineData(-60, "", "-1:00")]
    [InlineData(36610, "10h 10min", "10:10:10")]
    public void Durations_read_as_the_screens_show_them(int seconds, string shortForm, string clock)
    {
        Assert.Equal(shortForm, StringFormater.FormatSeconds(seconds));
        Assert.Equal(clock, StringFormater.FormatSecondsToCompleteTime(seconds));
    }
}
