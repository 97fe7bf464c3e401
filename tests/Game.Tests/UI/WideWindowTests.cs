/*
 * Each case picks a screen and a window size, brings the game up, and writes the size to the
 * runtime before the scene or loading cover is asked for. The branch differs only in how it finds
 * the root object. From there the active graphics under that root are measured as screen
 * rectangles against the window.
 */
using Gravemarch.Engine;
using Gravemarch.Engine.UI;
using Gravemarch.Game.Tests.Progress;
using Gravemarch.Level;

namespace Gravemarch.Game.Tests.UI;

/// <summary>Screens made of a canvas alone keep to the window at every shape from portrait to 21:9.</summary>
public sealed class WideWindowTests : IDisposable
{
    private readonly GameFixture game = new();

    public WideWindowTests() => LoadingCanvasController.Output = TextWriter.Null;

    public void Dispose() => game.Dispose();

    public static TheoryData<string, int, int> Screens()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var (w, h) in new[] { (540, 960), (1280, 720), (2560, 1080) })
        {
            data.Add("closing", w, h);
            data.Add("loading", w, h);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_text_and_picture_stays_inside_the_window(string screen, int width, int height)
    {
        game.StartUp();
        Runtime.Current.ScreenWidth = width;
        Runtime.Current.ScreenHeight = height;
        SceneObject root;
        if (screen == "closing")
        {
            game.Host.LoadScene(LoadingCanvasController.NEW_LEVELS_SOON_SCENE);
            game.Host.Step(3);
            root = SceneObject.Find("Screen")!;
        }
        else
        {
            // The cover is laid out while it hides a scene change.
            LoadingCanvasController.LoadScene(LoadingCanvasController.NEW_LEVELS_SOON_SCENE);
            // The cover is looked up while the scene change it hides is under way, so this wait is
            // kept short.
            game.Host.Step(2);
            root = SceneObject.FindObjectOfType<LoadingCanvasController>()!.SceneObject;
        }

        var graphics = root.GetComponentsInChildren<Graphic>(includeInactive: false);
        // Without this, a root with no active graphics would pass, because the loop below would
        // have nothing to check.
        Assert.NotEmpty(graphics);
        foreach (var g in graphics)
        {
            var r = g.GetComponent<RectTransform>()!.ScreenRect();
            // One pixel of slack on each side absorbs rounding: at width 540, a right edge of 541
            // passes and 541.5 fails.
            Assert.True(r.xMin >= -1f && r.xMax <= width + 1f && r.yMin >= -1f && r.yMax <= height + 1f,
                $"{g.SceneObject.Name} at {r} leaves the {width}x{height} window");
        }
    }
}
