/*
 * Draws the level select from the world table and the player's record, and starts play from it.
 * Awake builds the fixed parts once, then ShowPage destroys and rebuilds the tiles on each page
 * change, taking states from StateOf and looks from BuildTile. A tile press goes through Choose,
 * which either continues the saved game or opens UI_LevelPopup with the level's best record. The
 * page shown and the level last chosen are kept in PlaySession, so they outlive this screen. Level
 * indices count from 0 in the record and the table, but LevelId and the numbers on screen count
 * from 1.
 */
using System.Globalization;
using System.Numerics;
using Gravemarch.Engine;
using Gravemarch.Engine.Content;
using Gravemarch.Engine.Rendering;
using Gravemarch.Engine.UI;
using Gravemarch.Level;
using Gravemarch.Progress;

namespace Gravemarch.Front;

/// <summary>How a level looks in the level select.</summary>
public enum LevelTileState
{
    Locked,
    Current,
    Won,
}

/// <summary>
/// The level select: one page per world, a tile per level showing whether it is locked, the next to play
/// or won, with its best stars and time; boss levels carry the boss mark. A won level opens a small panel
/// to play it again or watch its best run; the next level plays the saved position (as Continue does).
/// </summary>
public sealed class UI_LevelSelect : MenuScreen
{
    public const int COLUMNS = 3;

    /// <summary>The backdrop, showing the art of the world on the page.</summary>
    public SpriteRenderer? background;

    [NonSerialized] public AllWorldsData? worlds;
    /// <summary>
    /// A zero-based index into worlds.worldDatas, not a world id; WorldId translates it.
    /// </summary>
    [NonSerialized] public int page;
    /// <summary>
    /// The tiles of the shown page only, in level order; ShowPage empties and refills the list.
    /// </summary>
    [NonSerialized] public readonly List<(LevelId Level, LevelTileState State, Button Tile)> tiles = new();
    [NonSerialized] private SceneObject? screen;
    [NonSerialized] private RectTransform? grid;
    [NonSerialized] private UI_LocalizedText? header;
    [NonSerialized] private Button? previous;
    [NonSerialized] private Button? next;
    [NonSerialized] private Button? back;

    /// <summary>
    /// The clamp keeps a stray page index inside the table; with no table, or an empty one, the id
    /// is 1.
    /// </summary>
    public int WorldId => worlds is { WorldsCount: > 0 } w ? w.worldDatas[Math.Clamp(page, 0, w.WorldsCount - 1)].WorldId : 1;

    protected override void Awake()
    {
        worlds = Resources.Load<AllWorldsData>(AllWorldsData.PATH);
        var record = UserPreferences.instance?.playerData;
        // The page last shown wins, then the world the player has reached, then world 1.
        var wanted = PlaySession.LevelSelectWorld ?? record?.currentWorld ?? 1;
        // FindIndex gives -1 for a world id missing from the table, which Max turns into the first
        // page.
        page = Math.Max(0, worlds?.worldDatas.FindIndex(w => w.WorldId == wanted) ?? 0);
        screen = MenuKit.Canvas("LevelSelect", 5);
        var top = MenuKit.Rect(screen.Transform, "Header", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -150), new Vector2(900, 190));
        MenuKit.Image(top.Transform, "Ribbon", "Art/UI/BossRibbon", Color.white, sliced: true);
        var title = MenuKit.Fill(top.Transform, "Title");
        title.anchoredPosition = new Vector2(0, 24);
        title.sizeDelta = new Vector2(-200, -40);
        header = MenuKit.Localized(title.Transform, "WORLD_N", MenuKit.HEAVY_FONT, 72, MenuKit.Cream).GetComponent<UI_LocalizedText>();
        grid = MenuKit.Centered(screen.Transform, "Grid", new Vector2(0, 40), new Vector2(960, 1320));
        // The lambda reads page when pressed, not when built, so one button serves every page.
        previous = MenuKit.Button(screen.Transform, "Previous", MenuKit.PURPLE, new Vector2(-370, -820), new Vector2(200, 150), null, () => ShowPage(page - 1));
        MenuKit.Label(previous.Transform.Find("LabelArea")!, "Arrow", MenuKit.HEAVY_FONT, 90, MenuKit.Cream).text = "<";
        back = MenuKit.Button(screen.Transform, "Back", MenuKit.GREEN, new Vector2(0, -820), new Vector2(440, 150), "BACK", OnBack);
        next = MenuKit.Button(screen.Transform, "Next", MenuKit.PURPLE, new Vector2(370, -820), new Vector2(200, 150), null, () => ShowPage(page + 1));
        MenuKit.Label(next.Transform.Find("LabelArea")!, "Arrow", MenuKit.HEAVY_FONT, 90, MenuKit.Cream).text = ">";
        // The page buttons keep to the bottom edge on tall windows.
        foreach (var b in new[] { previous, back, next })
        {
            var rt = b.GetComponent<RectTransform>()!;
            // Moving the anchors to the bottom edge changes what anchoredPosition is measured
            // from, so the old Y of -820 is replaced by 140 above that edge while X is kept.
            rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0f);
            rt.anchoredPosition = new Vector2(rt.anchoredPosition.X, 140f);
        }
        // Comes last because ShowPage fills the grid and registers the three buttons made above.
        ShowPage(page);
    }

    public override void OnBack() => PlaySession.OpenTitle();

    /// <summary>The state of a level for a record at <paramref name="record"/>'s position.</summary>
    public static LevelTileState StateOf(PlayerData record, int worldId, int levelIndex)
    {
        // A finished game counts every level as won, whatever position the record holds. Otherwise
        // the position splits them: at world 2, index 3, all of world 1 and indices 0 to 2 of
        // world 2 are won, index 3 is current, and index 4 and world 3 are locked.
        if (record.allLevelsCompleted) return LevelTileState.Won;
        if (worldId < record.currentWorld || (worldId == record.currentWorld && levelIndex < record.currentLevel)) return LevelTileState.Won;
        return worldId == record.currentWorld && levelIndex == record.currentLevel ? LevelTileState.Current : LevelTileState.Locked;
    }

    public void ShowPage(int index)
    {
        if (worlds is null || worlds.WorldsCount == 0 || grid is null) return;
        page = Math.Clamp(index, 0, worlds.WorldsCount - 1);
        // Stored after the clamp, so Awake finds a world that exists when the screen is built
        // again.
        PlaySession.LevelSelectWorld = WorldId;
        UI_TitleScreen.ShowWorldArt(background, WorldId);
        header?.Bind("WORLD_N", WorldId);
        foreach (var (_, _, tile) in tiles) Destroy(tile.SceneObject);
        tiles.Clear();
        // This drops the page buttons from the key order as well as the old tiles, so they are
        // added again after the new tiles.
        ClearItems();
        var world = worlds.worldDatas[page];
        var record = UserPreferences.instance?.playerData ?? new PlayerData();
        var count = world.levels.Count;
        // Division rounded up: 7 levels in 3 columns need (7 + 2) / 3 = 3 rows.
        var rows = (count + COLUMNS - 1) / COLUMNS;
        const float w = 300f, h = 310f;
        Button? focus = null;
        Button? chosen = null;
        for (var i = 0; i < count; i++)
        {
            var row = i / COLUMNS;
            var col = i % COLUMNS;
            // A short last row is centred by its own count. With 7 levels, the full rows have x at
            // -300, 0 and 300, and the single tile of the third has x = 0; the rows lie at y =
            // 310, 0 and -310.
            var inRow = Math.Min(COLUMNS, count - row * COLUMNS);
            var x = (col - (inRow - 1) / 2f) * w;
            var y = ((rows - 1) / 2f - row) * h;
            // LevelId takes a level counted from 1, while StateOf and AbsoluteLevel take the
            // zero-based i.
            var id = new LevelId(world.WorldId, i + 1);
            var state = StateOf(record, world.WorldId, i);
            var tile = BuildTile(grid.Transform, id, state, i == count - 1, LevelPosition.AbsoluteLevel(worlds, world.WorldId, i), new Vector2(x, y));
            tiles.Add((id, state, tile));
            AddItem(tile);
            if (id == PlaySession.LastChosen) chosen = tile;
            // The current level replaces an earlier pick, while a won one is taken only if there
            // is none yet. A page of won levels therefore focuses its first tile, and a wholly
            // locked page leaves focus null, so Back gets it.
            if (state == LevelTileState.Current || (focus is null && state == LevelTileState.Won)) focus = tile;
        }
        AddItem(previous!);
        AddItem(back!);
        AddItem(next!);
        previous!.interactable = page > 0;
        next!.interactable = page < worlds.WorldsCount - 1;
        // Back from a level played again, its tile has the focus; else the next level to play.
        SetFocus(chosen ?? focus ?? back!);
    }

    /// <summary>What a press on a tile does: the next level plays the saved position, a won one offers a replay.</summary>
    public void Choose(LevelId level, LevelTileState state)
    {
        // A locked level has no case, so nothing happens. For the current level the id is not
        // used, since Continue finds the position itself.
        switch (state)
        {
            case LevelTileState.Current:
                PlaySession.Continue();
                break;
            case LevelTileState.Won:
                UI_LevelPopup.Open(level, LevelRecords.instance?.Get(level));
                break;
        }
    }

    /// <summary>
    /// Makes one tile and its press action. The id and state are captured here, so a tile shows and
    /// does what was true when ShowPage built it; absolute is the zero-based number counted across
    /// worlds, shown plus one.
    /// </summary>
    private Button BuildTile(Transform parent, LevelId id, LevelTileState state, bool boss, int absolute, Vector2 at)
    {
        var sprite = state switch { LevelTileState.Current => MenuKit.GREEN, LevelTileState.Won => MenuKit.ORANGE, _ => MenuKit.PURPLE };
        var tile = MenuKit.Button(parent, "Level" + id, sprite, at, new Vector2(270, 280), null, () => Choose(id, state));
        tile.interactable = state != LevelTileState.Locked;
        tile.colors.disabledColor = new Color(0.55f, 0.55f, 0.6f, 1f);
        var area = tile.Transform.Find("LabelArea")!;
        var number = MenuKit.Rect(area, "Number", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -70), new Vector2(0, 120));
        MenuKit.Label(number.Transform, "Text", MenuKit.HEAVY_FONT, 96, MenuKit.Cream).text = (absolute + 1).ToString(CultureInfo.InvariantCulture);
        if (boss)
        {
            var mark = MenuKit.Rect(tile.Transform, "BossMark", new Vector2(1, 1), new Vector2(1, 1), new Vector2(-30, -30), new Vector2(110, 110));
            MenuKit.Image(mark.Transform, "Image", state == LevelTileState.Locked ? "Art/UI/BossLocked" : state == LevelTileState.Won ? "Art/UI/BossCompleted" : "Art/UI/BossUnlocked", Color.white);
        }
        if (state == LevelTileState.Locked)
        {
            var lockIcon = MenuKit.Rect(area, "Lock", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 70), new Vector2(100, 100));
            MenuKit.Image(lockIcon.Transform, "Image", "Art/UI/LevelLocked", Color.white);
            // Locked tiles end here, without stars or time.
            return tile;
        }
        var best = LevelRecords.instance?.Get(id);
        var stars = MenuKit.Rect(area, "Stars", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 95), new Vector2(220, 70));
        for (var s = 0; s < 3; s++)
        {
            // Offsets of -72, 0 and 72 centre the three stars, with the middle one raised by 8.
            var star = MenuKit.Centered(stars.Transform, "Star" + s, new Vector2((s - 1) * 72, s == 1 ? 8 : 0), new Vector2(66, 66));
            // Stars fill from the left: a best of 2 fills s = 0 and 1. Without a record all three
            // are empty.
            MenuKit.Image(star.Transform, "Image", best is not null && s < best.Stars ? "Art/UI/Star" : "Art/UI/StarEmpty", Color.white);
        }
        var time = MenuKit.Rect(area, "Time", new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 30), new Vector2(0, 56));
        // Without a record, the current level shows no time and a won one shows a dash.
        MenuKit.Label(time.Transform, "Text", MenuKit.LIGHT_FONT, 42, MenuKit.Cream).text = best is null ? (state == LevelTileState.Current ? "" : "-") : FormatTime(best.Seconds);
        return tile;
    }

    /// <summary>A run's time as the player reads it: minutes, seconds and tenths (1:05.3).</summary>
    public static string FormatTime(double seconds)
    {
        // Tenths are cut, not rounded, so 59.99 reads 0:59.9. The tiny addition keeps a product
        // that lands just under a whole tenth from losing it. For 65.3 there are 653 tenths: 653 /
        // 600 = 1 minute, 65 % 60 = 5 seconds and 3 tenths. Negative times read 0:00.0.
        var tenths = (long)Math.Floor(Math.Max(0, seconds) * 10 + 1e-6);
        return string.Create(CultureInfo.InvariantCulture, $"{tenths / 600}:{tenths / 10 % 60:00}.{tenths % 10}");
    }
}

/// <summary>A won level's panel in the level select: its best, play it again, watch its best run.</summary>
public sealed class UI_LevelPopup : MenuScreen
{
    [NonSerialized] public Button? playButton;
    /// <summary>
    /// Stays null when the level has no recorded input to play back.
    /// </summary>
    [NonSerialized] public Button? watchButton;

    public static UI_LevelPopup Open(LevelId level, LevelRecord? best)
    {
        var canvas = MenuKit.Canvas("LevelPopup", 50);
        var popup = canvas.AddComponent<UI_LevelPopup>();
        var worlds = Resources.Load<AllWorldsData>(AllWorldsData.PATH);
        // The same number as on the tile, counted across worlds; without the world table it falls
        // back to the number within the world.
        var number = worlds is null ? level.Level : LevelPosition.AbsoluteLevel(worlds, level.World, level.LevelIndex) + 1;
        var content = MenuKit.Panel(canvas.Transform, new Vector2(880, 1000), null, out _);
        var head = MenuKit.Rect(content.Transform, "Header", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -10), new Vector2(820, 170));
        MenuKit.Image(head.Transform, "Ribbon", "Art/UI/BossRibbon", Color.white, sliced: true);
        var title = MenuKit.Fill(head.Transform, "Title");
        title.anchoredPosition = new Vector2(0, 22);
        title.sizeDelta = new Vector2(-180, -40);
        // Localized only sets the id; Bind then supplies the number for the text's {0} place.
        MenuKit.Localized(title.Transform, "LEVEL_N", MenuKit.HEAVY_FONT, 60, MenuKit.Cream).GetComponent<UI_LocalizedText>()!.Bind("LEVEL_N", number);
        var stars = MenuKit.Centered(content.Transform, "Stars", new Vector2(0, 230), new Vector2(420, 130));
        for (var s = 0; s < 3; s++)
        {
            var star = MenuKit.Centered(stars.Transform, "Star" + s, new Vector2((s - 1) * 135, s == 1 ? 14 : 0), new Vector2(120, 120));
            MenuKit.Image(star.Transform, "Image", best is not null && s < best.Stars ? "Art/UI/Star" : "Art/UI/StarEmpty", Color.white);
        }
        var time = MenuKit.Centered(content.Transform, "Best", new Vector2(0, 100), new Vector2(760, 80));
        var timeText = MenuKit.Localized(time.Transform, best is null ? "NO_BEST" : "BEST_TIME", MenuKit.LIGHT_FONT, 50, MenuKit.Lilac, shadow: false);
        if (best is not null) timeText.GetComponent<UI_LocalizedText>()!.Bind("BEST_TIME", UI_LevelSelect.FormatTime(best.Seconds));
        popup.playButton = MenuKit.Button(content.Transform, "Play", MenuKit.GREEN, new Vector2(0, -60), new Vector2(600, 150), "PLAY_AGAIN", () => PlaySession.Replay(level));
        popup.AddItem(popup.playButton);
        // A best without recorded holds still shows its stars and time, but there is nothing to
        // replay, so no Watch button is made. Close keeps its fixed place either way.
        if (best is not null && best.Input.Holds.Count > 0)
        {
            popup.watchButton = MenuKit.Button(content.Transform, "Watch", MenuKit.PURPLE, new Vector2(0, -230), new Vector2(600, 150), "WATCH_BEST", () => PlaySession.Watch(level, best), 54);
            popup.AddItem(popup.watchButton);
        }
        popup.AddItem(MenuKit.Button(content.Transform, "Close", MenuKit.ORANGE, new Vector2(0, -400), new Vector2(600, 140), "CLOSE", popup.OnBack));
        return popup;
    }

    /// <summary>
    /// Removes only the popup's own canvas; the level select under it stays as it was.
    /// </summary>
    public override void OnBack() => Destroy(SceneObject);
}
