/*
 * Checks how a Text breaks its string into lines and when it keeps the lines it has. The wrapping
 * test builds the canvas and then calls Layout itself with the headless back-end's measurer; the
 * other runs whole drawn frames and compares line objects by reference.
 */
using System.Numerics;
using Gravemarch.Engine.Rendering;
using Gravemarch.Engine.UI;

namespace Gravemarch.Engine.Tests.UI;

public sealed class TextLayoutTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData("one two three", 120f, new[] { "one two", "three" })]
    [InlineData("one two three", 1000f, new[] { "one two three" })]
    [InlineData("first\nsecond line", 1000f, new[] { "first", "second line" })]
    [InlineData("unbreakable", 20f, new[] { "unbreakable" })]
    public void Text_wraps_at_words_and_breaks_at_newlines(string text, float width, string[] lines)
    {
        var canvas = UiBuilder.Canvas();
        var t = UiBuilder.Element(canvas, "T", Vector2.Zero, new Vector2(width, 200f)).AddComponent<Text>();
        t.fontSize = 20; // the headless back-end measures 10 units a character
        t.text = text;
        host.Runtime.GetSystem<UISystem>().Build();
        // At 10 a character, "one two three" needs 130 and breaks at a width of 120, while "one
        // two" needs 70. "unbreakable" needs 110 and stays whole even in 20, having no space to
        // break at.
        t.Layout(NullRenderBackend.Instance);
        Assert.Equal(lines, t.Lines.Select(l => l.Text));
    }

    [Fact]
    public void A_steady_text_is_laid_out_once()
    {
        var canvas = UiBuilder.Canvas();
        var t = UiBuilder.Element(canvas, "T", Vector2.Zero, new Vector2(300f, 100f)).AddComponent<Text>();
        t.text = "Score";
        host.Runtime.Frame(1f / 60f, draw: true);
        var first = t.Lines[0];
        host.Runtime.Frame(1f / 60f, draw: true);
        // The same object, not just equal text, shows that the second frame reused the lines.
        Assert.Same(first, t.Lines[0]);
        t.text = "Score!";
        host.Runtime.Frame(1f / 60f, draw: true);
        Assert.NotSame(first, t.Lines[0]);
    }
}
