/*
 * Checks the boss list built by BossListRig: the order and final look of its entries, the timing
 * of its animations, and what the next button does. Expected looks are kept as Look records and
 * compared part by part in AssertLook once the animations have ended. The timing test instead
 * steps the host frame by frame and samples values as they change. Each test makes and disposes
 * its own rig, because frame time and list state differ between them.
 */
using Gravemarch.Engine;
using Gravemarch.Engine.Rendering;
using Gravemarch.Engine.UI;
using Gravemarch.Level;
using Gravemarch.Progress;
using Gravemarch.UI;
using static Gravemarch.Game.Tests.UI.BossList.BossListRig;

namespace Gravemarch.Game.Tests.UI.BossList;

public sealed class UI_BossListTests
{
    // What a label shows once its animations are over.
    private sealed record Look(string Label, string? LabelNew, Color Name, string Pin, string Upper, string Lower, bool Crossed);

    /// <summary>
    /// A null LabelNew means that the second background stays transparent, so the label shows its
    /// plain one only.
    /// </summary>
    private static readonly Look NotReached = new("LabelDefault", null, DefaultColor, "PinDefault", "LineDefault", "LineDefault", false);
    /// <summary>
    /// The next boss keeps the default background under the faded-in current one. Its lower line,
    /// towards the beaten world listed below it, is already the defeated one, while the upper line
    /// is still the default.
    /// </summary>
    private static readonly Look LitUp = new("LabelDefault", "LabelCurrent", CurrentColor, "PinDefeated", "LineDefault", "LineDefeated", false);
    /// <summary>
    /// The boss just beaten ends with the defeated background faded in over the current one.
    /// BeatenBefore looks alike but has the defeated background set directly, with nothing faded
    /// in.
    /// </summary>
    private static readonly Look CrossedOut = new("LabelCurrent", "LabelDefeated", DefeatedColor, "PinDefeated", "LineDefeated", "LineDefeated", true);
    private static readonly Look BeatenBefore = new("LabelDefeated", null, DefeatedColor, "PinDefeated", "LineDefeated", "LineDefeated", true);

    public static TheoryData<int, string, string, string> Lists => new()
    {
        // beaten world, then the looks of worlds 3, 2 and 1 as listed
        { 1, nameof(NotReached), nameof(LitUp), nameof(CrossedOut) },
        { 3, nameof(CrossedOut), nameof(BeatenBefore), nameof(BeatenBefore) },
    };

    /// <summary>
    /// The public theory data cannot expose the private Look type, so it carries names that are
    /// turned back into looks here; any name not listed gives BeatenBefore.
    /// </summary>
    private static Look Named(string name) => name switch
    {
        nameof(NotReached) => NotReached,
        nameof(LitUp) => LitUp,
        nameof(CrossedOut) => CrossedOut,
        _ => BeatenBefore,
    };

    [Theory]
    [MemberData(nameof(Lists))]
    public void The_list_holds_the_chest_then_the_worlds_from_last_to_first_each_in_its_look(int beatenWorld, string third, string second, string first)
    {
        using var rig = new BossListRig();

        // The list takes the world after the beaten one: 2 in the first case, and 4 in the second,
        // which is past the last world.
        rig.List.Initialize(beatenWorld + 1);
        rig.Host.RunFor(3f);

        Assert.Equal(4, rig.Entries.Count);
        Assert.StartsWith("ChestLabel", rig.Entries[0].SceneObject.Name);
        Assert.Null(rig.Entries[0].SceneObject.GetComponent<UI_BossLabel>());
        // Turned round so that the index is the world id minus one, as in the catalogue.
        var looks = new[] { Named(first), Named(second), Named(third) };
        for (var id = 3; id >= 1; id--)
        {
            var label = rig.LabelOf(id);
            var boss = rig.Catalogue.worldDatas[id - 1].bossData;
            Assert.Equal(boss.BossName, label.BossName!.text);
            Assert.Equal(boss.BossImage, label.BossImage!.sprite?.Path);
            AssertLook(looks[id - 1], label, $"world {id}");
        }
        var lit = Enumerable.Range(1, 3).Count(id => rig.LabelOf(id).LabelImageNew!.sprite == Art("LabelCurrent"));
        // One boss is lit while a world remains to be played, and none once the third is beaten.
        Assert.Equal(beatenWorld < 3 ? 1 : 0, lit);
    }

    [Fact]
    public void The_strike_line_fills_from_0_8_s_to_1_5_s_and_the_next_boss_swells_once_after_it_lights_up()
    {
        using var rig = new BossListRig(frameTime: 0.05f);
        rig.List.Initialize(2);
        var crossed = rig.LabelOf(1);
        var next = rig.LabelOf(2);
        var fills = new List<(float T, float Fill)>();
        var scales = new List<(float T, float Scale)>();
        for (var frame = 1; frame <= 60; frame++)
        {
            rig.Host.Step();
            // Time is worked out from the frame number, so it holds only with the 0.05 s frame
            // given to the rig; 60 frames make 3 s.
            var t = frame * 0.05f;
            fills.Add((t, crossed.CrossName!.fillAmount));
            scales.Add((t, next.BossImage!.Transform.LocalScale.X));
        }

        // The small margin keeps the frame at 0.8 s itself out of the check, whichever way its
        // float value rounds. At the other end one extra frame is allowed after 1.5 s before the
        // fill must be 1.
        Assert.All(fills.Where(f => f.T < 0.8f - 1e-3f), f => Assert.Equal(0f, f.Fill));
        Assert.Contains(fills, f => f.T < 1.5f && f.Fill is > 0f and < 1f);
        Assert.All(fills.Where(f => f.T >= 1.5f + 0.05f), f => Assert.Equal(1f, f.Fill, 3));

        Assert.All(scales.Where(s => s.T < 1.7f - 1e-3f), s => Assert.Equal(1f, s.Scale, 3));
        var peak = scales.MaxBy(s => s.Scale);
        Assert.Equal(1.2f, peak.Scale, 2);
        // The swell starts at 1.7 s and should peak near 1.9 s; the range leaves one frame on
        // either side.
        Assert.InRange(peak.T, 1.85f, 1.95f);
        Assert.Equal(1f, scales[^1].Scale, 3);
        Assert.Equal(next.BossName!.Transform.LocalScale, next.BossImage!.Transform.LocalScale);
    }

    [Theory]
    [InlineData(false, ROOM)]
    [InlineData(true, "NewLevelsSoon")]
    public void Next_counts_the_completed_level_and_opens_the_room_again_or_the_news_once_every_level_is_done(bool allDone, string expected)
    {
        using var rig = new BossListRig();
        LoadingCanvasController.Output = TextWriter.Null;
        var prefs = UserPreferences.instance!;
        // The player data has to be set up before the lines below write to it and read the old
        // count.
        prefs.StartRoutine(prefs.InitializePlayerData());
        prefs.playerData.allLevelsCompleted = allDone;
        var completed = prefs.playerData.completedGamesNumber;
        rig.List.Initialize(2);
        // The room is already the active scene, so its name alone could not prove that it was
        // loaded again; the counted scene change does.
        var loads = 0;
        void Count(Scene from, Scene to) => loads++;
        SceneManager.activeSceneChanged += Count;
        try
        {
            rig.List.OnNextButtonPressed();
            Assert.True(rig.Host.RunUntil(() => loads > 0 && SceneManager.GetActiveScene().Name == expected, 5f), SceneManager.GetActiveScene().Name);
        }
        finally
        {
            // The event is static and would go on calling Count after the test, so it is removed
            // even when an assertion fails.
            SceneManager.activeSceneChanged -= Count;
        }
        Assert.Equal(completed + 1, prefs.playerData.completedGamesNumber);
        Assert.Null(SceneObject.FindObjectOfType<UI_BossList>());
    }

    private static void AssertLook(Look look, UI_BossLabel label, string where)
    {
        Assert.True(Art(look.Label) == label.LabelImage!.sprite, $"{where}: background");
        // Only the alpha matters here: a transparent image may hold any sprite.
        if (look.LabelNew is null) Assert.Equal(0f, label.LabelImageNew!.color.a);
        else
        {
            Assert.True(Art(look.LabelNew) == label.LabelImageNew!.sprite, $"{where}: new background");
            Assert.Equal(1f, label.LabelImageNew.color.a, 3);
        }
        AssertColor(look.Name, label.BossName!.color, where);
        Assert.True(Art(look.Pin) == label.PinImage!.sprite, $"{where}: pin");
        Assert.True(Art(look.Upper) == label.UpperLine!.sprite, $"{where}: upper line");
        Assert.True(Art(look.Lower) == label.LowerLine!.sprite, $"{where}: lower line");
        Assert.Equal(look.Crossed, label.CrossImage!.SceneObject.ActiveSelf);
        Assert.Equal(look.Crossed, label.CrossName!.SceneObject.ActiveSelf);
        // Fill, alpha and scale of the cross parts are settled only on a crossed label, so the
        // others stop here.
        if (!look.Crossed) return;
        Assert.Equal(1f, label.CrossName.fillAmount, 3);
        Assert.Equal(1f, label.CrossImage.color.a, 3);
        Assert.Equal(1f, label.CrossImage.Transform.LocalScale.X, 3);
    }

    private static void AssertColor(Color expected, Color actual, string where)
    {
        // Adds up the differences of the four channels, so the tolerance is for the whole colour
        // and covers the rounding left by a fade.
        var close = MathF.Abs(expected.r - actual.r) + MathF.Abs(expected.g - actual.g) + MathF.Abs(expected.b - actual.b) + MathF.Abs(expected.a - actual.a) < 1e-3f;
        Assert.True(close, $"{where}: name colour {actual}, expected {expected}");
    }
}
