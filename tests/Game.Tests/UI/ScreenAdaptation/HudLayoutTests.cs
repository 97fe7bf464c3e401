/*
 * Checks in real scenes that the level display, the skin shop and the logo stay inside the play
 * area, a centred column at most 9:16 wide, on windows from 9:21 to 21:9. Each test starts the
 * game, sets the window size, loads a scene, lets some frames run so that layout settles, and
 * compares screen rectangles. PlayArea and Inside hold the shared geometry and its half-pixel
 * tolerance. The shop test also compares what the stage camera sees with the stage on screen.
 */
using Gravemarch.Engine;
using Gravemarch.Engine.Rendering;
using Gravemarch.Engine.UI;
using Gravemarch.Front;
using Gravemarch.Game.Tests.Progress;
using Gravemarch.Level;
using Gravemarch.UI;

namespace Gravemarch.Game.Tests.UI.ScreenAdaptation;

/// <summary>The level's display keeps to the play area whatever the window's shape.</summary>
public sealed class HudLayoutTests : IDisposable
{
    private readonly GameFixture game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void Every_display_rect_stays_inside_the_play_area_from_9_21_to_21_9()
    {
        var prefs = game.StartUp();
        // Level 3 shows the shop button beside the stars meter and the pause button.
        prefs.playerData.currentLevel = prefs.playerData.currentAbsoluteLevel = 2;
        game.Host.LoadScene(LoadingCanvasController.GAME_ROOM_SCENE);
        game.Host.RunFor(1f);
        // Failures are collected rather than asserted at once, so one run reports every window
        // shape and part that is wrong.
        var failures = new List<string>();
        foreach (var (w, h) in new[] { (450, 1050), (540, 960), (768, 1024), (1280, 720), (2560, 1080) })
        {
            // The window changes while the level is running, so this also covers layout that has
            // to follow a resize; two steps let it settle.
            game.Host.Runtime.ScreenWidth = w;
            game.Host.Runtime.ScreenHeight = h;
            game.Host.Step(2);
            // The level is drawn for a 9:16 column: on wider windows that column, on taller ones the whole window.
            var areaWidth = MathF.Min(w, h * 9f / 16f);
            // For 1280x720 the column is 405 wide and runs from 437.5 to 842.5; for 450x1050 it is
            // the whole window.
            var area = new Rect((w - areaWidth) / 2f, 0f, areaWidth, h);
            var parts = new List<(string, RectTransform?)>
            {
                ("stars meter", SceneObject.FindObjectOfType<UI_StarsController>()?.GetComponent<RectTransform>()),
                ("shop button", SceneObject.FindObjectOfType<UI_SkinShopButtonController>()?.buttonTransform),
                ("pause button", PauseController.current?.pauseButton?.GetComponent<RectTransform>()),
            };
            foreach (var (name, rt) in parts)
            {
                // A missing part counts as a failure, otherwise a renamed or absent control would
                // pass unnoticed.
                if (rt is null)
                {
                    failures.Add($"{w}x{h}: no {name}");
                    continue;
                }
                var r = rt.ScreenRect();
                // Half a pixel of slack on each side allows for rounding, because column edges can
                // fall between pixels.
                if (r.xMin < area.xMin - 0.5f || r.xMax > area.xMax + 0.5f || r.yMin < area.yMin - 0.5f || r.yMax > area.yMax + 0.5f)
                {
                    failures.Add($"{w}x{h}: {name} at {r.xMin:0},{r.yMin:0}-{r.xMax:0},{r.yMax:0} leaves the play area {area.xMin:0}-{area.xMax:0}");
                }
            }
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    public void The_shop_button_sliding_away_at_the_first_launch_shows_nothing_beside_the_play_area(int w, int h)
    {
        var prefs = game.StartUp();
        prefs.playerData.currentLevel = prefs.playerData.currentAbsoluteLevel = 2;
        game.Host.Runtime.ScreenWidth = w;
        game.Host.Runtime.ScreenHeight = h;
        game.Host.LoadScene(LoadingCanvasController.GAME_ROOM_SCENE);
        game.Host.RunFor(1f);
        var button = SceneObject.FindObjectOfType<UI_SkinShopButtonController>()!;
        // Stands in for the player's launch, to which the button answers by sliding away. With no
        // listener nothing happens, and the hiddenInLevel check below fails.
        Gravemarch.Core.GameplayActions.OnLaunchZombies?.Invoke();
        game.Host.RunFor(0.5f);
        Assert.True(button.hiddenInLevel);
        // What can be seen of it: its rect cut by every clipping rect above it.
        var seen = button.buttonTransform!.ScreenRect();
        // Masks can be nested, so the walk goes up to the root and keeps only what all the active
        // ones leave. Parents without an enabled mask or a rect do not cut anything.
        for (var t = button.buttonTransform.Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<RectMask2D>() is { IsActiveAndEnabled: true } && t.SceneObject.GetComponent<RectTransform>() is { } clip)
            {
                var c = clip.ScreenRect();
                // The overlap is the larger of the two minimums and the smaller of the two
                // maximums. Rects that do not meet give a negative width, which the final check
                // takes as nothing visible.
                seen = Rect.MinMax(MathF.Max(seen.xMin, c.xMin), MathF.Max(seen.yMin, c.yMin), MathF.Min(seen.xMax, c.xMax), MathF.Min(seen.yMax, c.yMax));
            }
        }
        var areaWidth = MathF.Min(w, h * 9f / 16f);
        var area = new Rect((w - areaWidth) / 2f, 0f, areaWidth, h);
        // Either nothing wider than half a pixel is left, or what is left lies within the column.
        // Being hidden is not required, only not showing beside the play area.
        Assert.True(seen.width <= 0.5f || seen.xMin >= area.xMin - 0.5f && seen.xMax <= area.xMax + 0.5f,
            $"{w}x{h}: the hidden shop button shows at {seen.xMin:0}-{seen.xMax:0}, beside the play area {area.xMin:0}-{area.xMax:0}");
    }

    public static TheoryData<int, int> Shapes() => new()
    {
        { 450, 1050 },
        { 540, 960 },
        { 768, 1024 },
        { 1280, 720 },
        { 2560, 1080 },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_shop_keeps_to_the_play_area_and_its_stage_camera_frames_the_stage_figures(int w, int h)
    {
        game.StartUp();
        game.Host.Runtime.ScreenWidth = w;
        game.Host.Runtime.ScreenHeight = h;
        game.Host.LoadScene(LoadingCanvasController.GAME_ROOM_SCENE);
        game.Host.Step(2);
        var shop = EngineObject.Instantiate(Gravemarch.Engine.Content.Resources.Load<SceneObject>("Prefabs/UI/SkinsShop/SkinsShop")!);
        // Gives the shop time to open and its stage to fill with figures before anything is
        // measured.
        game.Host.RunFor(2f);
        var area = PlayArea(w, h);
        // Paths are relative to the shop's root, so renaming or moving a node in the template
        // fails here with a null.
        RectTransform Part(string path) => shop.Transform.Find(path)!.SceneObject.GetComponent<RectTransform>()!;
        foreach (var path in new[] { "Content/Money", "Content/Gems", "Content/Store", "Content/Close", "Content/Stage", "Content/Sheet" })
        {
            var r = Part(path).ScreenRect();
            Assert.True(Inside(r, area), $"{w}x{h}: {path} at {r.xMin:0},{r.yMin:0}-{r.xMax:0},{r.yMax:0} leaves the play area {area.xMin:0}-{area.xMax:0}");
        }
        // No tolerance here: the stage's lower edge may touch the sheet's upper edge but not pass
        // it.
        Assert.True(Part("Content/Stage").ScreenRect().yMin >= Part("Content/Sheet").ScreenRect().yMax, $"{w}x{h}: the stage runs into the sheet");

        // The stage camera sees exactly the stage (its picture is stretched over it), into a target of its size.
        var stage = Part("Content/Stage/Live").ScreenRect();
        var camera = shop.Transform.Find("Content/Stage/Live/Camera")!.SceneObject.GetComponent<Camera>()!;
        var view = camera.ViewRect;
        // The camera's view and the stage's screen rect are compared directly, edge by edge, with
        // less than a pixel of difference allowed.
        Assert.True(MathF.Abs(view.xMin - stage.xMin) < 1f && MathF.Abs(view.xMax - stage.xMax) < 1f
            && MathF.Abs(view.yMin - stage.yMin) < 1f && MathF.Abs(view.yMax - stage.yMax) < 1f, $"{w}x{h}: the camera sees {view}, the stage is {stage}");
        Assert.NotNull(camera.targetTexture);
        Assert.Equal(stage.width, camera.targetTexture!.width, 1f);
        // The stage needs a camera of its own; the level's main camera must stay the main one
        // while the shop is open.
        Assert.NotSame(camera, Camera.main);

        // Every figure on the belt is drawn by that camera, whole, and lies far outside the level's view.
        var figures = shop.Transform.Find("Content/Stage/Treadmill")!.SceneObject.GetComponentsInChildren<SpriteRenderer>(includeInactive: false);
        // Guards the loop below, which would pass without checking anything if the belt were
        // empty.
        Assert.True(figures.Length > 6, $"{w}x{h}: {figures.Length} figure parts");
        var levelView = Camera.main!.ViewRect;
        foreach (var part in figures)
        {
            var b = part.bounds;
            Assert.True(camera.cullingMask.Contains(part.SceneObject.Layer), $"{part.SceneObject.Name} is on layer {part.SceneObject.Layer}");
            Assert.True(b.xMin >= view.xMin && b.xMax <= view.xMax && b.yMin >= view.yMin && b.yMax <= view.yMax, $"{w}x{h}: {part.SceneObject.Name} at {b} leaves the stage {view}");
            // The figures share the world with the level, so they must lie where the main camera
            // does not look, whatever its culling mask is.
            Assert.False(b.Overlaps(levelView), $"{w}x{h}: {part.SceneObject.Name} would show in the level");
        }
    }

    /// <summary>
    /// Pairs both screens with all five window shapes, ten cases in all.
    /// </summary>
    public static TheoryData<string, int, int> LogoScreens()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var screen in new[] { "closing", "title" })
        {
            foreach (var (w, h) in new[] { (450, 1050), (540, 960), (768, 1024), (1280, 720), (2560, 1080) }) data.Add(screen, w, h);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(LogoScreens))]
    public void The_logo_keeps_to_the_play_area_clear_of_the_name_and_grows_only_on_tall_windows(string screen, int w, int h)
    {
        game.StartUp();
        // Discards what the loading controller writes, so the test run's output stays free of it.
        LoadingCanvasController.Output = TextWriter.Null;
        game.Host.Runtime.ScreenWidth = w;
        game.Host.Runtime.ScreenHeight = h;
        game.Host.LoadScene(screen == "closing" ? LoadingCanvasController.NEW_LEVELS_SOON_SCENE : PlaySession.TITLE_SCENE);
        game.Host.Step(3);
        // The two scenes name their root and their name text differently, so both lookups depend
        // on the screen.
        var root = SceneObject.Find(screen == "closing" ? "Screen" : "TitleScreen")!.Transform;
        var logo = root.Find("Logo")!.SceneObject.GetComponent<RectTransform>()!;
        var name = root.Find(screen == "closing" ? "Title" : "Name")!.SceneObject.GetComponent<RectTransform>()!;
        var r = logo.ScreenRect();
        Assert.True(Inside(r, PlayArea(w, h)), $"{screen} {w}x{h}: the logo at {r} leaves the play area");
        // The logo may dip into the name by half a pixel plus 15 parts in 480 of its own height,
        // which scales with the window: a logo 240 pixels high may overlap by 8.
        Assert.True(r.yMin >= name.ScreenRect().yMax - 0.5f - 15f * logo.ScreenRect().height / 480f, $"{screen} {w}x{h}: the logo runs into the name");
        // Cross-multiplied integers compare w / h with 9 / 16 without rounding, so 540x960, 8640
        // on both sides, is not tall.
        var tall = w * 16 < h * 9;
        // On a tall window the logo must grow clearly, and on any other its scale must be exactly
        // 1.
        Assert.True(tall ? logo.Transform.LocalScale.X > 1.2f : logo.Transform.LocalScale.X == 1f, $"{screen} {w}x{h}: logo scale {logo.Transform.LocalScale.X}");
    }

    private static Rect PlayArea(int w, int h)
    {
        var areaWidth = MathF.Min(w, h * 9f / 16f);
        return new Rect((w - areaWidth) / 2f, 0f, areaWidth, h);
    }

    /// <summary>
    /// Edges may pass the area by half a pixel, the same slack as in the display test.
    /// </summary>
    private static bool Inside(Rect r, Rect area)
        => r.xMin >= area.xMin - 0.5f && r.xMax <= area.xMax + 0.5f && r.yMin >= area.yMin - 0.5f && r.yMax <= area.yMax + 0.5f;
}
