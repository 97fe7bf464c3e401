/*
 * Parses short in-line texts with IniFile and compares the values and section counts it gives
 * back. Together the rows fix the parsing rules: names match by case, the first of a repeated key
 * or section wins, a value may itself hold "=", and whatever cannot be found reads as empty text.
 */
using Gravemarch.Localization;

namespace Gravemarch.Game.Tests.Localization;

public sealed class IniFileTests
{
    [Theory]
    [InlineData("[A]\ntext=one", "A", "text", "one")]
    [InlineData("  [A]  \n   text = Hello world   ", "A", "text", "Hello world")]
    [InlineData("[A]\ntext=", "A", "text", "")]
    [InlineData("[A]\ntext=a=b", "A", "text", "a=b")]
    [InlineData("[A]\ntext=first\ntext=second", "A", "text", "first")]
    [InlineData("[A]\ntext=first\n[A]\ntext=second\nother=x", "A", "text", "first")]
    [InlineData("[A]\ntext=first\n[A]\nother=x", "A", "other", "")]
    [InlineData("[A]\n[B]\nx=1\n[A]\nx=2\n[C]\nx=3", "C", "x", "3")]
    [InlineData("text=before any section\n[A]\nx=1", "A", "text", "")]
    [InlineData("[A]\n=value\nno equals here\n = spaced", "A", "", "")]
    [InlineData("[A]\nText=upper", "A", "text", "")]
    [InlineData("[a]\ntext=lower", "A", "text", "")]
    [InlineData("[]\ntext=x", "", "text", "")]
    [InlineData("[A]\r\ntext=windows\r\n", "A", "text", "windows")]
    public void Reads_sections_and_keys_by_the_file_rules(string text, string section, string key, string expected)
        => Assert.Equal(expected, new IniFile(text).GetValue(section, key));

    /// <summary>
    /// "[]" is two characters long, so the parser does not treat it as a header: the count stays 1
    /// and x=1 is still read from A.
    /// </summary>
    [Fact]
    public void A_two_character_bracket_line_opens_no_section_and_its_lines_stay_in_the_previous_one()
    {
        var ini = new IniFile("[A]\n[]\nx=1");
        Assert.Equal(1, ini.SectionCount);
        Assert.Equal("1", ini.GetValue("A", "x"));
    }

    [Fact]
    public void Missing_or_empty_text_gives_no_sections()
    {
        Assert.Equal(0, new IniFile(null).SectionCount);
        Assert.Equal("", new IniFile("").GetValue("A", "text"));
    }
}
