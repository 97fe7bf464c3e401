using Gravemarch.Engine.Content;

namespace Gravemarch.Engine.UI;

/// <summary>A TrueType font shipped in content/Fonts/; the back-end rasterises it at the sizes drawn.</summary>
public sealed class Font : Asset
{
    public Font(string file) => File = file;

    /// <summary>Full path of the TTF/OTF file.</summary>
    public string File { get; }

    /// <summary>Back-end data (glyph atlases); owned by the back-end.</summary>
    public object? Native { get; set; }

    public string name => System.IO.Path.GetFileName(Path);
}
