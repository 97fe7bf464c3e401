/*
 * Runs SvgHeader.TryReadSize twice on the same file, once with the plain reading first and once
 * without it, and demands the same success flag, width, height and problem. The XML reader's
 * answer serves as the expectation, which is why the cases state no sizes of their own. Files come
 * from the texts in Headers, from one made of raw bytes, and from the pictures under the content
 * root; AssertSame does the comparing for all of them.
 */
using System.Text;
using Gravemarch.Engine.Content;
using Gravemarch.Engine.Rendering;

namespace Gravemarch.Engine.Tests.Rendering;

/// <summary>The plain reading of a file's root tag answers exactly as the XML reader does, or leaves the file to it.</summary>
public sealed class SvgHeaderTests : IDisposable
{
    /// <summary>
    /// Each test case gets its own new folder, and Dispose removes it with everything written into
    /// it.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("gravemarch-svg-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Declares the SVG namespace as the default one. Cases that leave it out, or put another in
    /// its place, test how a root outside that namespace is answered.
    /// </summary>
    private const string NS = "xmlns=\"http://www.w3.org/2000/svg\"";

    /// <summary>
    /// Mixes well-formed headers with broken ones, since a failure must match as well as a size.
    /// Some cases need a reading that is more than a text search: "&amp;#49;0" stands for 10, and
    /// 3000 times 'é' is 6000 bytes in UTF-8, which carries the root tag past 4 KB.
    /// </summary>
    public static TheoryData<string, string> Headers => new()
    {
        { "plain", $"<svg {NS} width=\"20\" height=\"30\" viewBox=\"0 0 20 30\"><path d='M0 0'/></svg>" },
        { "declaration and bom", $"\uFEFF<?xml version=\"1.0\" encoding=\"UTF-8\"?>\n<svg {NS} width='12px' height='7'/>" },
        { "comment, instruction, doctype", $"<!-- art --><?xml-stylesheet href='a.css'?><!DOCTYPE svg>\n<svg {NS} viewBox='0,0,40,10'/>" },
        { "line ends in the box", $"<svg {NS}\r\n  width=\"50%\"\r\n  viewBox=\"0 0\r\n8\t4\"/>" },
        { "width only", $"<svg {NS} width=\"10\" viewBox=\"0 0 20 40\"/>" },
        { "no namespace", "<svg width=\"10\" height=\"10\"/>" },
        { "other namespace", "<svg xmlns=\"urn:x\" width=\"10\" height=\"10\"/>" },
        { "prefixed root", "<s:svg xmlns:s=\"http://www.w3.org/2000/svg\" width=\"10\" height=\"10\"/>" },
        { "nested svg", $"<root><svg {NS} width=\"3\" height=\"4\"/></root>" },
        { "declared prefix", $"<svg {NS} xmlns:xlink=\"http://www.w3.org/1999/xlink\" xlink:title=\"t\" width=\"5\" height=\"6\"/>" },
        { "undeclared prefix", $"<svg {NS} xlink:title=\"t\" width=\"5\" height=\"6\"/>" },
        { "entity in a value", $"<svg {NS} width=\"&#49;0\" height=\"10\"/>" },
        { "duplicate attribute", $"<svg {NS} width=\"1\" width=\"2\" height=\"10\"/>" },
        { "text before the root", $"junk<svg {NS} width=\"1\" height=\"1\"/>" },
        { "declaration not first", $"\n<?xml version=\"1.0\"?><svg {NS} width=\"1\" height=\"1\"/>" },
        { "other encoding", $"<?xml version=\"1.0\" encoding=\"ISO-8859-1\"?><svg {NS} width=\"1\" height=\"1\"/>" },
        { "control character", $"<svg {NS} width=\"1\u0001\" height=\"1\"/>" },
        { "control character in a comment", $"<!-- \u0007 --><svg {NS} width=\"1\" height=\"1\"/>" },
        { "broken tag", $"<svg {NS} width='10' height='10'<<<" },
        { "no size", $"<svg {NS}/>" },
        { "empty", "" },
        { "root past the first 4 KB", $"<!--{new string('x', 5000)}--><svg {NS} width=\"9\" height=\"9\"/>" },
        { "long tag past 4 KB", $"<svg {NS} width=\"9\" height=\"9\" data-x=\"{new string('é', 3000)}\"/>" },
    };

    [Theory]
    [MemberData(nameof(Headers))]
    public void Both_ways_give_the_same_size_or_the_same_problem(string name, string text)
    {
        var file = Path.Combine(folder, name.Replace(' ', '-') + ".svg");
        File.WriteAllText(file, text, new UTF8Encoding(false));
        AssertSame(file);
    }

    [Fact]
    public void Bytes_that_are_not_utf8_go_to_the_xml_reader()
    {
        var file = Path.Combine(folder, "latin1.svg");
        // 0xE9 opens a three-byte sequence in UTF-8, but a quote follows it, so the bytes are
        // invalid. They are joined by hand because a text writer would encode the character
        // properly.
        File.WriteAllBytes(file, [.. Encoding.ASCII.GetBytes($"<svg {NS} width=\"4\" height=\"4\" id=\""), 0xE9, .. "\"/>"u8]);
        AssertSame(file);
    }

    [Fact]
    public void Every_shipped_picture_reads_the_same_both_ways()
    {
        var files = Directory.GetFiles(ContentRoot.Find(), "*.svg", SearchOption.AllDirectories);
        // An empty folder would let the loop pass without checking anything.
        Assert.NotEmpty(files);
        foreach (var file in files)
        {
            AssertSame(file);
            // The game's own pictures all take the short way.
            Assert.True(SvgHeader.PlainRootAttributes(file) is not null, file);
        }
    }

    private static void AssertSame(string file)
    {
        var xml = SvgHeader.TryReadSize(file, plainFirst: false, out var xw, out var xh, out var xp);
        var plain = SvgHeader.TryReadSize(file, plainFirst: true, out var pw, out var ph, out var pp);
        // Comparing the tuples as a whole also covers the out values of a failed read, so both
        // ways must leave the same sizes and the same problem behind.
        Assert.Equal((xml, xw, xh, xp), (plain, pw, ph, pp));
    }
}
