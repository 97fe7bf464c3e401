/*
 * Turns a string into measured lines and draws them aligned in the element's rectangle. Draw calls
 * Layout first, which returns at once while the text, font, size, wrap mode, width and backend
 * match those of the last run; otherwise it splits the text at line breaks and lets Wrap cut each
 * paragraph to the width. The preferred sizes only read the stored lines, so they describe the
 * last Layout and are zero before the first.
 */
using Gravemarch.Engine.Content;
using System.Numerics;
using Gravemarch.Engine.Rendering;

namespace Gravemarch.Engine.UI;

/// <summary>
/// Text in a TTF font inside the element's rectangle: size, colour, alignment, word wrapping and line breaks.
/// The lines are laid out, measured and converted once and kept until the text or its layout changes, so
/// drawing a steady text every frame converts nothing.
/// </summary>
public sealed class Text : Graphic
{
    public string text = "";

    public Font? font;

    [Bound(1, 512)] public int fontSize = 14;

    public TextAnchor alignment = TextAnchor.UpperLeft;

    public HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;

    public float lineSpacing = 1f;

    private readonly List<TextRun> lines = new();
    /// <summary>
    /// The laid fields hold the inputs the stored lines were made from. Anything new that affects
    /// measuring or breaking must join them, or old lines stay; alignment and line spacing are
    /// applied after breaking and need no entry.
    /// </summary>
    private string? laidText;
    private Font? laidFont;
    private int laidSize;
    private float laidWidth;
    private HorizontalWrapMode laidWrap;
    private IRenderBackend? laidBackend;

    /// <summary>Height of one line in canvas units.</summary>
    public float LineHeight => fontSize * 1.2f * lineSpacing;

    /// <summary>The laid-out lines (for layout and tests).</summary>
    public IReadOnlyList<TextRun> Lines => lines;

    public float preferredWidth
    {
        get
        {
            var w = 0f;
            foreach (var l in lines) w = MathF.Max(w, l.Width);
            return w;
        }
    }

    public float preferredHeight => lines.Count * LineHeight;

    internal void Layout(IRenderBackend backend)
    {
        var width = rectTransform.Size.X;
        var current = text ?? "";
        if (ReferenceEquals(current, laidText) || current == laidText)
        {
            // The width matters only when wrapping, and a change below 0.01 units is ignored so
            // rounding in the layout doesn't force a new measurement.
            if (font == laidFont && fontSize == laidSize && horizontalOverflow == laidWrap && backend == laidBackend
                && (horizontalOverflow == HorizontalWrapMode.Overflow || MathF.Abs(width - laidWidth) < 0.01f)) return;
        }
        laidText = current;
        laidFont = font;
        laidSize = fontSize;
        laidWidth = width;
        laidWrap = horizontalOverflow;
        laidBackend = backend;
        lines.Clear();
        var size = Math.Max(fontSize, 1);
        // Split returns at least one piece, so empty text still gives one empty line, and "a\n\nb"
        // gives three lines with a blank between.
        foreach (var paragraph in current.Replace("\r\n", "\n").Split('\n'))
        {
            if (horizontalOverflow == HorizontalWrapMode.Overflow || width <= 0f)
            {
                lines.Add(new TextRun(paragraph, backend.MeasureText(font, paragraph, size)));
                continue;
            }
            Wrap(backend, paragraph, width, size);
        }
    }

    /// <summary>
    /// Greedy breaking at spaces: with room for seven characters of equal width, "one two three"
    /// becomes "one two" and "three".
    /// </summary>
    private void Wrap(IRenderBackend backend, string paragraph, float width, int size)
    {
        var start = 0;
        while (true)
        {
            var lineEnd = start;
            var lastFit = -1;
            var i = start;
            // Grow word by word while the line fits.
            while (i <= paragraph.Length)
            {
                var next = paragraph.IndexOf(' ', i);
                if (next < 0) next = paragraph.Length;
                // The first word is taken even when it is too wide, so each line moves forward and
                // the outer loop ends; such a word overflows rather than being split.
                if (backend.MeasureText(font, paragraph.AsSpan(start, next - start), size) <= width || lastFit < 0)
                {
                    lastFit = next;
                    i = next + 1;
                    if (next == paragraph.Length) break;
                }
                else
                {
                    break;
                }
            }
            lineEnd = Math.Max(lastFit, start);
            var line = paragraph[start..lineEnd];
            lines.Add(new TextRun(line, backend.MeasureText(font, line, size)));
            if (lineEnd >= paragraph.Length) return;
            // Steps over the space at the break, which belongs to neither line.
            start = lineEnd + 1;
        }
    }

    internal override void Draw(RenderContext ctx, float alpha)
    {
        Layout(ctx.Backend);
        var c = FinalColor(alpha);
        if (c.a <= 0f || lines.Count == 0) return;
        var r = rectTransform.rect;
        var scale = MathF.Abs(Transform.LossyScale.Y);
        var pixelSize = fontSize * scale;
        if (pixelSize < 1f) return;
        var lineH = LineHeight;
        var block = lines.Count * lineH;
        var col = (int)alignment % 3;
        var row = (int)alignment / 3;
        var top = row switch
        {
            0 => r.yMax,
            1 => r.center.Y + block / 2f,
            _ => r.yMin + block,
        };
        // Glyphs sit inside a line box a little taller than the size: centre them in it.
        var pad = (lineH - fontSize) / 2f;
        for (var i = 0; i < lines.Count; i++)
        {
            var run = lines[i];
            // A blank line draws nothing but keeps its slot, since the height comes from the
            // index.
            if (run.Text.Length == 0) continue;
            var x = col switch
            {
                0 => r.xMin,
                1 => r.center.X - run.Width / 2f,
                _ => r.xMax - run.Width,
            };
            var local = new Vector2(x, top - i * lineH - pad);
            ctx.DrawText(font, run, ctx.ToPixels(Transform.TransformPoint(local)), pixelSize, c);
        }
    }
}
