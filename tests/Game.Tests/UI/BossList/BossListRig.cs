/*
 * Builds a boss list for tests: a headless host with its own scene, three worlds, a chest and a
 * label template, all wired into a UI_BossList. The constructor only prepares the list; the
 * entries exist once a test calls List.Initialize, and are then reached through Entries and
 * LabelOf. Tests compare labels with the same colours and list art that the template was given
 * here. Disposing the rig disposes the host.
 */
using Gravemarch.Engine;
using Gravemarch.Engine.Content;
using Gravemarch.Engine.Rendering;
using Gravemarch.Engine.UI;
using Gravemarch.Progress;
using Gravemarch.UI;

namespace Gravemarch.Game.Tests.UI.BossList;

/// <summary>A boss list over a three-world test catalogue, its label built in code with the shipped list art.</summary>
public sealed class BossListRig : IDisposable
{
    public const string ROOM = "BossListRoom";

    /// <summary>
    /// The three colours differ, so a test can tell from a boss name's colour which state its label
    /// took.
    /// </summary>
    public static readonly Color DefeatedColor = Color.Parse("#808080FF");
    public static readonly Color CurrentColor = Color.Parse("#FFD040FF");
    public static readonly Color DefaultColor = Color.Parse("#FFFFFFFF");

    /// <summary>
    /// The frame time is the length of one Host.Step, so a test that counts frames to get seconds
    /// must use the same value.
    /// </summary>
    public BossListRig(float frameTime = 0.05f)
    {
        Host = new HeadlessHost(frameTime: frameTime);
        // A room of its own, so that the next button has a scene to load again.
        SceneManager.Register(ROOM, _ => { });
        // Loaded before the objects below are made, so that they belong to this scene and go with
        // it when the next button loads another.
        Host.LoadScene(ROOM);
        Catalogue = new AllWorldsData
        {
            worldDatas =
            [
                World(1, "Giant Bird", "Art/Bosses/GiantBird"),
                World(2, "Fire Lord", "Art/Bosses/FireBoss"),
                World(3, "War Machine", "Art/Bosses/WarBoss"),
            ],
        };
        Chest = new SceneObject("ChestLabel");
        Label = BuildLabel();
        var content = new SceneObject("Content").AddComponent<RectTransform>();
        List = new SceneObject("BossList").AddComponent<UI_BossList>();
        content.Transform.SetParent(List.Transform, worldPositionStays: false);
        List.allWorlds = Catalogue;
        List.BossLabel = Label;
        List.ChestLabel = Chest;
        List.ScrollRect = content;
    }

    public HeadlessHost Host { get; }
    public AllWorldsData Catalogue { get; }
    public SceneObject Chest { get; }
    public UI_BossLabel Label { get; }
    public UI_BossList List { get; }

    /// <summary>
    /// Reads the content's children at the time of the call. With three worlds, index 0 is the
    /// chest, index 1 is world 3 and index 3 is world 1, which is the sum LabelOf works out.
    /// </summary>
    public IReadOnlyList<Transform> Entries => List.ScrollRect!.Transform.Children;

    /// <summary>The label of world <paramref name="worldId"/> (entries run chest, then the last world to the first).</summary>
    public UI_BossLabel LabelOf(int worldId) => Entries[Catalogue.worldDatas.Count - worldId + 1].SceneObject.GetComponent<UI_BossLabel>()!;

    public static Sprite Art(string name) => Resources.Load<Sprite>("Art/Bosses/List/" + name)!;

    private static WorldData World(int id, string boss, string picture)
        => new() { WorldId = id, levels = [$"Levels/World{id}/Level01"], bossData = new BossData { BossName = boss, BossImage = picture } };

    private static UI_BossLabel BuildLabel()
    {
        var root = new SceneObject("BossLabel");
        root.AddComponent<RectTransform>();
        // Makes a child of the label that carries one component. An inactive part is switched off
        // before the component is added, so the component never sits on an active object until the
        // label's own code turns it on.
        T Part<T>(string name, bool active = true) where T : Component, new()
        {
            var o = new SceneObject(name);
            o.Transform.SetParent(root.Transform, worldPositionStays: false);
            o.SetActive(active);
            return o.AddComponent<T>();
        }
        var label = root.AddComponent<UI_BossLabel>();
        label.LabelImage = Part<Image>("Label");
        label.LabelImageNew = Part<Image>("LabelNew");
        // Starts fully transparent, so the second background stays unseen until a label fades it
        // in; a label that never does so is recognised in the tests by this zero alpha.
        label.LabelImageNew.color = Color.white.WithAlpha(0f);
        label.BossImage = Part<Image>("Boss");
        label.CrossImage = Part<Image>("Cross", active: false);
        label.BossName = Part<Text>("Name");
        label.CrossName = Part<Image>("StrikeLine", active: false);
        // The strike line grows from this empty fill to 1, and the timing test expects 0 until the
        // strike begins.
        label.CrossName.fillAmount = 0f;
        label.UpperLine = Part<Image>("UpperLine");
        label.LowerLine = Part<Image>("LowerLine");
        label.PinImage = Part<Image>("Pin");
        label.DefeatedColor = DefeatedColor;
        label.CurrentColor = CurrentColor;
        label.DefaultColor = DefaultColor;
        label.DefaultLabel = Art("LabelDefault");
        label.DefeatedLabel = Art("LabelDefeated");
        label.CurrentLabel = Art("LabelCurrent");
        label.DefaultLine = Art("LineDefault");
        label.DefeatedLine = Art("LineDefeated");
        label.DefaultPin = Art("PinDefault");
        label.DefeatedPin = Art("PinDefeated");
        return label;
    }

    public void Dispose() => Host.Dispose();
}
