using System.Text;

namespace Gravemarch.Engine.Rendering;

/// <summary>
/// A line of text kept ready for drawing: its UTF-8 bytes (zero-terminated, as native text calls want them)
/// and its measured width. Built once when the text changes, so drawing it every frame costs nothing.
/// </summary>
public sealed class TextRun
{
    public TextRun(string text, float width)
    {
        Text = text;
        Width = width;
        var bytes = new byte[Encoding.UTF8.GetByteCount(text) + 1];
        Encoding.UTF8.GetBytes(text, bytes);
        Utf8 = bytes;
    }

    public string Text { get; }

    public byte[] Utf8 { get; }

    /// <summary>Width in pixels at the size it was measured for.</summary>
    public float Width { get; }
}
