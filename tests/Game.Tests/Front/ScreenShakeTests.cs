/*
 * Checks that an explosion shakes the main camera only when the run has a drawing back-end and
 * shaking is switched on, and that the camera ends where it began. The constructor places a tagged
 * camera in a headless host. The first test leaves the host without a back-end; the second gives
 * the render system one that draws nothing, sets the switch and then sets off the explosion.
 */
using System.Numerics;
using Gravemarch.Engine;
using Gravemarch.Engine.Rendering;
using Gravemarch.Engine.UI;
using Gravemarch.Front;

namespace Gravemarch.Game.Tests.Front;

public sealed class ScreenShakeTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly Camera camera;

    public ScreenShakeTests()
    {
        var o = new SceneObject("Main Camera") { Tag = "MainCamera" };
        // The place is away from the origin, so a camera put back to zero instead of its own
        // position would fail.
        o.Transform.Position = new Vector2(1f, 2f);
        camera = o.AddComponent<Camera>();
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_run_without_a_window_never_shakes()
    {
        ScreenShake.Explosion();
        host.Step(5);
        Assert.Null(camera.GetComponent<ScreenShake>());
        Assert.Equal(new Vector2(1f, 2f), camera.Transform.Position);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_shake_moves_the_camera_and_puts_it_back_unless_switched_off(bool on)
    {
        host.Runtime.GetSystem<RenderSystem>().Backend = new DrawingNowhere();
        ScreenShake.IsOn = on;
        ScreenShake.Explosion();
        var moved = false;
        for (var i = 0; i < 10; i++)
        {
            host.Step();
            // One displaced frame out of ten is enough, since a shaking camera may pass near its
            // resting place at any single check.
            moved |= camera.Transform.Position != new Vector2(1f, 2f);
        }
        Assert.Equal(on, moved);
        // By now the shake has to be over, and the comparison is exact, so no leftover offset is
        // accepted.
        host.RunFor(0.5f);
        Assert.Equal(new Vector2(1f, 2f), camera.Transform.Position);
    }

    // A window's drawing back-end that draws nothing: the run counts as one with a window.
    private sealed class DrawingNowhere : IRenderBackend
    {
        public void Clear(Color color) { }

        public void DrawTexture(Texture texture, Rect source, Rect destination, Vector2 origin, float rotation, Color tint) { }

        public void DrawTriangles(Texture? texture, ReadOnlySpan<MeshVertex> vertices) { }

        public void DrawText(Font? font, TextRun text, Vector2 position, float size, Color color) { }

        /// <summary>
        /// Half the size for each character: 10 characters at size 20 measure 100.
        /// </summary>
        public float MeasureText(Font? font, ReadOnlySpan<char> text, float size) => text.Length * size * 0.5f;

        public void PushClip(Rect screenRect) { }

        public void PopClip() { }
    }
}
