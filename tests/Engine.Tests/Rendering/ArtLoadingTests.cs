/*
 * Loads real art, a broken SVG and a whole scene through a headless host, checking sizes, slicing,
 * logged problems and a button click. Each test gets its own host, and log capture starts before
 * the load it watches.
 */
using System.Numerics;
using Gravemarch.Engine.Content;
using Gravemarch.Engine.Rendering;
using Gravemarch.Engine.UI;

namespace Gravemarch.Engine.Tests.Rendering;

public sealed class ArtLoadingTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void Sprites_take_their_size_from_the_svg_and_slicing_from_the_sidecar()
    {
        var panel = Resources.Load<Sprite>("Art/Panel")!;
        Assert.Equal(new Rect(0, 0, 96, 96), panel.rect);
        Assert.Equal(new Vector4(32, 32, 32, 32), panel.border);
        // 96 pixels at 100 pixels per unit make 0.96 units.
        Assert.Equal(new Vector2(0.96f, 0.96f), panel.Size);
        // A second load must return the same instance, not an equal copy.
        Assert.Same(panel, Resources.Load<Sprite>("Art/Panel"));
        Assert.NotNull(Resources.Load<Font>("Fonts/DejaVuSans"));
    }

    [Fact]
    public void Broken_or_missing_art_is_logged_and_loads_as_nothing()
    {
        var bad = Path.Combine(host.DataDirectory, "Bad.svg");
        File.WriteAllText(bad, "<svg width='10' height='10'><<<");
        Assert.False(SvgHeader.TryReadSize(bad, out _, out _, out var problem));
        Assert.Contains("not valid SVG", problem);

        using var capture = Log.Capture();
        Assert.Null(Resources.Load<Sprite>("Art/NoSuchArt"));
        Assert.Contains(capture.Messages, m => m.Contains("Art/NoSuchArt"));
    }

    [Fact]
    public void The_gallery_scene_loads_without_errors()
    {
        using var capture = Log.Capture();
        host.LoadScene("Gallery");
        host.RunFor(1f);
        Assert.DoesNotContain(capture.Lines, l => l.Level >= LogLevel.Warning);
        var fountain = SceneObject.Find("Fountain")!.GetComponent<ParticleSystem>()!;
        Assert.True(fountain.particleCount > 0);

        // The panel's button is bound to a burst of the fountain.
        fountain.Stop(behavior: ParticleSystemStopBehavior.StopEmittingAndClear);
        var button = SceneObject.Find("Next Button")!.GetComponent<RectTransform>()!.ScreenRect().center;
        // The rectangle's Y is measured from the bottom of the screen and the pointer's from the
        // top, hence the flip.
        var pixel = new Vector2(button.X, host.Runtime.ScreenHeight - button.Y);
        host.Pointer.Set(true, pixel);
        // Press and release each need their own step, so the button sees a down state and then an
        // up state.
        host.Step();
        host.Pointer.Set(false, pixel);
        host.Step();
        // The fountain was stopped and cleared, so these 60 can only come from the button's burst.
        Assert.Equal(60, fountain.particleCount);
    }
}
