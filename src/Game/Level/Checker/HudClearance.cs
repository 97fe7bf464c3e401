using System.Globalization;
using System.Numerics;
using Gravemarch.Engine;
using Gravemarch.Engine.Physics;
using Gravemarch.Engine.Rendering;
using Gravemarch.Engine.UI;
using Gravemarch.UI;
using Gravemarch.Zombies;

namespace Gravemarch.Level.Checker;

/// <summary>Something of a level that showed under a part of the heads-up display.</summary>
public sealed record HudOverlap(string What, string HudPart, int ScreenWidth, int ScreenHeight, double Seconds)
{
    public override string ToString()
        => string.Create(CultureInfo.InvariantCulture, $"{What} under the {HudPart} at {ScreenWidth}x{ScreenHeight} ({Seconds:0.#} s)");
}

/// <summary>
/// Whether a level keeps its hazards, devices and the crowd's way clear of the heads-up display (stars meter,
/// skins-shop button, pause button, rewind button, a boss health bar on the interface) at every window shape the game supports. The level
/// is played once with its recorded solution, noting where every hazard, device and zombie is each tenth of a
/// second; then the display is laid out at each shape and its parts mapped through the camera into the world.
/// </summary>
public static class HudClearance
{
    /// <summary>Portrait as designed, a tablet held upright, and the wide windows of desktops.</summary>
    public static readonly (int Width, int Height)[] Shapes = [(540, 960), (768, 1024), (1024, 768), (1280, 720), (2560, 1080)];

    private const int SAMPLE_FRAMES = 6;

    public static IReadOnlyList<HudOverlap> Check(LevelId level, LevelReplay? solution, int seed = LevelSimulator.DEFAULT_SEED, string? contentRoot = null,
        double maxSeconds = 60)
    {
        var root = contentRoot ?? Engine.Content.ContentRoot.Find();
        var things = Sample(level, solution, seed, root, maxSeconds);
        var overlaps = new List<HudOverlap>();
        foreach (var (w, h) in Shapes)
        {
            foreach (var (part, rect) in HudRects(level, seed, root, w, h))
            {
                // One line per thing and part is enough to find it.
                foreach (var hit in things.Where(t => Overlap(t.Box, rect)).GroupBy(t => t.What).Select(g => g.First()))
                {
                    overlaps.Add(new HudOverlap(hit.What, part, w, h, hit.Seconds));
                }
            }
        }
        return overlaps;
    }

    private static bool Overlap(Bounds2D a, Bounds2D b)
        => a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;

    private static RuntimeOptions Options(string folder, int seed, string root, int width = 540, int height = 960) => new()
    {
        Game = GravemarchGame.Instance,
        ContentRoot = root,
        DataDirectory = folder,
        ConfigDirectory = folder,
        Seed = seed,
        LogToFile = false,
        ScreenWidth = width,
        ScreenHeight = height,
    };

    private static List<(string What, Bounds2D Box, double Seconds)> Sample(LevelId level, LevelReplay? solution, int seed, string root, double maxSeconds)
    {
        var found = new List<(string, Bounds2D, double)>();
        using var folder = new ScratchFolder();
        using var host = new HeadlessHost(Options(folder.Path, seed, root), LevelSimulator.FRAME_TIME);
        LoadingCanvasController.Output = TextWriter.Null;
        var frame = 0;
        LevelReplayRun.PlayLevel(host, level, solution ?? new LevelReplay([]), maxSeconds, 0f, stopAtFirstDeath: false, seconds =>
        {
            if (frame++ % SAMPLE_FRAMES != 0) return;
            var layout = SceneObject.FindObjectOfType<GameController>()?.levelLayout;
            if (layout is null) return;
            foreach (var c in layout.GetComponentsInChildren<Component>())
            {
                if (LevelCatalogue.KindOf(c) is not { } kind || !c.Enabled) continue;
                foreach (var box in Boxes(c.SceneObject)) found.Add((kind + " '" + c.SceneObject.Name + "'", box, seconds));
            }
            foreach (var z in SceneObject.FindObjectsOfType<ZombieCharacter>())
            {
                foreach (var box in Boxes(z.SceneObject)) found.Add(("the crowd's way", box, seconds));
            }
        });
        return found;
    }

    /// <summary>What an object shows and touches: its drawn parts and its colliders, children included.</summary>
    private static IEnumerable<Bounds2D> Boxes(SceneObject o)
    {
        foreach (var r in o.GetComponentsInChildren<Renderer>())
        {
            if (!r.Enabled) continue;
            var b = r.bounds;
            if (b.width <= 0f || b.height <= 0f) continue;
            yield return new Bounds2D(new Vector2(b.xMin, b.yMin), new Vector2(b.xMax, b.yMax));
        }
        foreach (var c in o.GetComponentsInChildren<Collider2D>())
        {
            if (!c.Enabled) continue;
            var b = c.Bounds;
            if (b.Size.X > 0f && b.Size.Y > 0f) yield return b;
        }
    }

    /// <summary>The display's parts at a window shape, mapped into the world through the main camera.</summary>
    private static List<(string Part, Bounds2D Box)> HudRects(LevelId level, int seed, string root, int width, int height)
    {
        var parts = new List<(string, Bounds2D)>();
        using var folder = new ScratchFolder();
        using var host = new HeadlessHost(Options(folder.Path, seed, root, width, height), LevelSimulator.FRAME_TIME);
        LoadingCanvasController.Output = TextWriter.Null;
        // Past the banner, so the display is laid out as the player sees it.
        LevelReplayRun.PlayLevel(host, level, new LevelReplay([]), UI_LevelInfo.BOSS_TIME + 0.5, 0f, stopAtFirstDeath: false, null);
        var camera = Camera.main;
        if (camera is null) return parts;
        void Add(string part, RectTransform? rt)
        {
            if (rt is null || !rt.SceneObject.ActiveInHierarchy) return;
            var r = rt.ScreenRect();
            if (r.width <= 0f || r.height <= 0f)
            {
                foreach (var child in rt.SceneObject.GetComponentsInChildren<RectTransform>())
                {
                    if (child != rt) Add(part, child);
                }
                return;
            }
            var a = camera.ScreenToWorldPoint(new Vector2(r.xMin, r.yMin));
            var b = camera.ScreenToWorldPoint(new Vector2(r.xMax, r.yMax));
            parts.Add((part, new Bounds2D(Vector2.Min(a, b), Vector2.Max(a, b))));
        }
        foreach (var stars in SceneObject.FindObjectsOfType<UI_StarsController>()) Add("stars meter", stars.GetComponent<RectTransform>());
        var controller = SceneObject.FindObjectOfType<GameController>();
        Add("shop button", controller?.skinShopButton?.GetComponent<RectTransform>());
        foreach (var rt in SceneObject.FindObjectsOfType<RectTransform>())
        {
            if (rt.GetComponentInParent<Canvas>() is null) continue;
            if (rt.SceneObject.Name.Contains("Health", StringComparison.OrdinalIgnoreCase)) Add("boss health bar", rt);
            else if (rt.SceneObject.Name == "PauseButton") Add("pause button", rt);
            else if (rt.SceneObject.Name == "RewindButton") Add("rewind button", rt);
        }
        return parts;
    }

    private sealed class ScratchFolder : IDisposable
    {
        public string Path { get; } = Directory.CreateTempSubdirectory("gravemarch-hud-").FullName;

        public void Dispose()
        {
            try
            {
                Directory.Delete(Path, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        }
    }
}
