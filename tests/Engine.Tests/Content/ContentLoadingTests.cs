/*
 * Exercises the loader for JSON scenes and prefabs: fields, object references, callbacks,
 * templates with overrides, rect presets and error reports. A test writes files through
 * ContentFixture, then loads them with LoadScene or LoadTemplate and inspects the Part components,
 * or calls Resources.Check to get the errors as a list. Loading logs mistakes and keeps what is
 * sound, so several tests look at both the errors and the objects that remain. File names matter,
 * since they appear in the expected messages.
 */
using System.Numerics;
using Gravemarch.Engine;
using Gravemarch.Engine.Content;

namespace Gravemarch.Engine.Tests.Content;

public sealed class ContentLoadingTests : IDisposable
{
    private readonly ContentFixture fx = new();

    public void Dispose() => fx.Dispose();

    [Fact]
    public void Template_fields_references_callbacks_and_overrides_load()
    {
        // References are paths relative to the object that holds them: "Barrel" is a child and
        // ".." the parent. A vector may be written as an array or as an object with x and y.
        fx.Write("Prefabs/Gun.json", """
            // a template with two parts wired together
            { "name": "Gun", "layer": "Obstacle", "tag": "CRUSH",
              "components": [ { "type": "Part", "count": 3, "speed": 1.5, "label": "x", "mood": "Angry",
                                "tint": "#FF000080", "mask": ["Zombie", "Obstacle"], "buddy": "Barrel", "hidden": 7,
                                "segments": [ { "from": [0, 1], "to": { "x": 2, "y": 3 } } ],
                                "onFire": [ { "target": "Barrel", "call": "Fire" }, { "target": "Barrel", "call": "FireWith", "arg": 2 } ] } ],
              "children": [ { "name": "Barrel", "position": [1, 0], "components": [ { "type": "Part", "other": ".." } ] } ] }
            """);
        // Keys under "set" name a component on the template's root, as in "Part", or on a child,
        // as in "Barrel:Part". Fields that are not named keep the template's values.
        fx.Write("Scenes/Range.json", """
            { "children": [
                { "template": "Prefabs/Gun", "name": "G1", "position": [5, 5], "set": { "Part": { "count": 9 }, "Barrel:Part": { "label": "b" } } },
                { "name": "Target", "components": [ { "type": "Part", "friends": ["../G1", "../G1/Barrel"] } ] } ] }
            """);
        var op = fx.Host.LoadScene("Range");
        Assert.True(op.Succeeded);
        var g1 = SceneObject.Find("G1")!;
        var part = g1.GetComponent<Part>()!;
        var barrel = g1.Transform.Find("Barrel")!.SceneObject.GetComponent<Part>()!;
        // Of these values only count comes from the scene, which replaces the template's 3 with 9.
        Assert.Equal((9, 1.5f, "x", Mood.Angry, 7), (part.count, part.speed, part.label, part.mood, part.Hidden));
        // The last two hex digits are alpha: 80 is 128, so 128 / 255.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), part.tint);
        Assert.Equal(LayerMask.GetMask("Zombie", "Obstacle"), part.mask);
        Assert.Equal(Layers.NameToLayer("Obstacle"), g1.Layer);
        Assert.Equal("CRUSH", g1.Tag);
        // The same kind of path gives a component or an object depending on the field: buddy
        // receives the barrel's Part, other the SceneObject itself.
        Assert.Same(barrel, part.buddy);
        Assert.Same(g1, barrel.other);
        Assert.Equal("b", barrel.label);
        // The barrel's local position (1, 0) is added to the instance's (5, 5).
        Assert.Equal(new Vector2(6, 5), barrel.Transform.Position);
        Assert.Equal(new Vector2(2, 3), part.segments[0].to);
        // Both entries run on the barrel: Fire raises its count to 1 and FireWith passes the 2
        // from the file.
        part.onFire.Invoke();
        Assert.Equal((1, 2f), (barrel.fired, barrel.lastArg));
        var target = SceneObject.Find("Target")!.GetComponent<Part>()!;
        Assert.Equal([part, barrel], target.friends);
    }

    /// <summary>
    /// A row holds the scene text, the place the error must name and a part of its message. A row
    /// should contain exactly one mistake, because the test expects a single error.
    /// </summary>
    public static TheoryData<string, string, string> BrokenFiles => new()
    {
        { """{ "children": [ { "name": "A", "components": [ { "type": "Part", "count": "many" } ] } ] }""", "A > Part.count", "whole number" },
        { """{ "children": [ { "name": "A", "components": [ { "type": "Part", "nope": 1 } ] } ] }""", "A > Part.nope", "no field 'nope'" },
        { """{ "children": [ { "name": "A", "components": [ { "type": "Nonexistent" } ] } ] }""", "A > Nonexistent", "unknown component" },
        { """{ "children": [ { "name": "A", "components": [ { "type": "Part", "buddy": "../Missing" } ] } ] }""", "A > Part.buddy", "no object at '../Missing'" },
        { """{ "children": [ { "name": "A", "components": [ { "type": "Part", "onFire": [ { "target": ".", "call": "Explode" } ] } ] } ] }""", "A > Part.onFire", "no public operation 'Explode'" },
        { """{ "children": [ { "name": "A", "layer": "Lava" } ] }""", "A.layer", "unknown layer" },
        { """{ "children": [ { "name": "A", "components": [ { "type": "Part", "onFire": [ { "target": ".", "call": "Fire", "args": 2 } ] } ] } ] }""", "A > Part.onFire", "unknown key \"args\" of a callback" },
        { """{ "children": [ { "name": "A", "components": [ { "type": "Part", "mood": 1 } ] } ] }""", "A > Part.mood", "must be one of Calm, Angry; write the name (1 is Angry)" },
        { """{ "children": [ { "name": "A", "components": [ { "type": "RectTransform", "preset": "Middle" } ] } ] }""", "A > RectTransform.preset", "must be one of Stretch, Center" },
        { """{ "children": [ { "name": "A", "template": "Prefabs/Ghost" } ] }""", "A", "could not be loaded" },
        { """{ "children": [ { "name": "A" ] }""", "Scenes/Bad.json", "not valid JSON" },
        { """{ "children": [ { "name": "A", "components": [ { "type": "Part", "count": 2000000 } ] } ] }""", "A > Part.count", "between -1000000 and 1000000" },
        { """{ "children": [ { "name": "A", "components": [ { "type": "Part", "speed": 1e300 } ] } ] }""", "A > Part.speed", "between -1000000 and 1000000" },
        { """{ "children": [ { "name": "A", "position": [1e9, 0] } ] }""", "A.position", "between -1000000 and 1000000" },
        { """{ "children": [ { "name": "A", "components": [ { "type": "Part", "mood": 7 } ] } ] }""", "A > Part.mood", "must be one of Calm, Angry" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void Broken_files_report_file_path_component_and_field_without_throwing(string json, string where, string what)
    {
        fx.Write("Scenes/Bad.json", json);
        // Capturing starts before the load, as the last assertion needs the error that LoadScene
        // logs.
        using var log = Log.Capture();
        var op = fx.Host.LoadScene("Bad");
        // Only a file that is not JSON loads nothing; otherwise what is sound loads.
        Assert.Equal(what != "not valid JSON", op.Succeeded);
        // Check returns the errors as values, separate from the load above; both ways must report
        // the same mistake.
        var errors = fx.Host.Runtime.Resources.Check("Scenes/Bad");
        var line = Assert.Single(errors).ToString();
        Assert.StartsWith("Scenes/Bad.json", line);
        Assert.Contains(where, line);
        Assert.Contains(what, line);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains(what));
    }

    [Fact]
    public void A_file_with_errors_reports_every_one_and_keeps_what_is_sound()
    {
        // The prefab carries a mistake of its own, which must be reported under the prefab's file
        // name even though the scene is what gets checked.
        fx.Write("Prefabs/Half.json", """
            { "name": "Half", "components": [ { "type": "Part", "count": 4, "speed": "fast" } ] }
            """);
        fx.Write("Scenes/Mixed.json", """
            { "children": [
                { "name": "A", "components": [
                    { "type": "Part", "count": 2, "speed": 1.5, "nope": 1,
                      "onFire": [ { "target": "../B", "call": "Fire" }, { "target": "../B", "call": "Explode" },
                                  { "target": "../B", "call": "FireWith", "arg": 0.5 } ],
                      "onCount": [ { "target": "../B", "call": "Count" }, { "target": "../B", "call": "Tally" } ] },
                    { "type": "Nonexistent" } ] },
                { "name": "B", "components": [ { "type": "Part" } ] },
                { "name": "C", "template": "Prefabs/Half", "set": { "Part": { "enabled": "yes", "label": "c" } } } ] }
            """);

        var errors = fx.Host.Runtime.Resources.Check("Scenes/Mixed").Select(e => e.ToString()).ToList();
        // The order is part of the test. Field and type mistakes come first, in reading order and
        // including those of the template; callback mistakes come last, although A stands before C
        // in the file. The callbacks in A point at B, which is listed after it.
        Assert.Equal(
        [
            "Scenes/Mixed.json: Mixed/A > Part.nope: Part has no field 'nope'",
            "Scenes/Mixed.json: Mixed/A > Nonexistent: unknown component type",
            "Prefabs/Half.json: Half > Part.speed: must be a number",
            "Scenes/Mixed.json: Mixed/C > Part.enabled: must be true or false",
            "Scenes/Mixed.json: Mixed/A > Part.onFire: '../B' has no public operation 'Explode' without arguments",
            "Scenes/Mixed.json: Mixed/A > Part.onCount[1]: 'Mixed/B' has no public operation 'Tally' taking Int32 or nothing",
        ], errors);

        // Started after Check, so the log holds just what the load and the calls below write.
        using var log = Log.Capture();
        Assert.True(fx.Host.LoadScene("Mixed").Succeeded);
        var a = SceneObject.Find("A")!.GetComponent<Part>()!;
        var b = SceneObject.Find("B")!.GetComponent<Part>()!;
        var c = SceneObject.Find("C")!.GetComponent<Part>()!;
        Assert.Equal((2, 1.5f), (a.count, a.speed));
        // C takes count 4 from the prefab and its label from the scene. The unreadable speed and
        // enabled values are dropped, leaving 0 and true.
        Assert.Equal((4, 0f, "c", true), (c.count, c.speed, c.label, c.Enabled));
        // Unresolved entries are left out rather than kept as dead ones: Explode goes from the
        // three in onFire, and Tally from the two in onCount.
        Assert.Equal((2, 1), (a.onFire.entries.Count, a.onCount.entries.Count));
        a.onFire.Invoke();
        a.onCount.Invoke(7);
        // B's Part hears from A through the entries that remain: Fire once, FireWith with 0.5, and
        // Count with the 7 given to Invoke.
        Assert.Equal((1, 0.5f, 7), (b.fired, b.lastArg, b.lastCount));
        // The load names the scene file when it logs Tally. An error about Tally without that
        // prefix would have come from raising the callback, so the dropped entry must stay quiet
        // then.
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("Tally") && !l.Message.StartsWith("Scenes/Mixed.json"));
    }

    /// <summary>
    /// Count takes an integer, so 2.7 must be refused rather than become 2 or 3. A string matches
    /// no form of Count at all, which gives a different message.
    /// </summary>
    [Theory]
    [InlineData("2.7", "takes a whole number (Int32); 2.7 is not one")]
    [InlineData("\"two\"", "has no public operation 'Count' taking String")]
    public void A_callback_argument_that_does_not_fit_is_an_error_at_load_not_a_rounding(string arg, string message)
    {
        // With two dollar signs a value needs doubled braces, so the single braces of the JSON
        // stay as text.
        fx.Write("Scenes/Args.json", $$"""
            { "children": [ { "name": "A", "components": [ { "type": "Part", "onFire": [ { "target": ".", "call": "Count", "arg": {{arg}} } ] } ] } ] }
            """);
        var line = Assert.Single(fx.Host.Runtime.Resources.Check("Scenes/Args")).ToString();
        Assert.StartsWith("Scenes/Args.json: Args/A > Part.onFire: ", line);
        Assert.Contains(message, line);
    }

    [Fact]
    public void An_instantiated_copy_keeps_the_bindings_of_its_template()
    {
        fx.Write("Prefabs/Pair.json", """
            { "name": "Pair", "components": [ { "type": "Part", "onCount": [ { "target": "Other", "call": "Count" } ],
                                                "onFire": [ { "target": "Other", "call": "FireWith", "arg": 3 } ] } ],
              "children": [ { "name": "Other", "components": [ { "type": "Part" } ] } ] }
            """);
        var template = fx.Host.Runtime.Resources.LoadTemplate("Prefabs/Pair")!;
        // The paths were resolved when the template was loaded, so copying must turn the bindings
        // towards the copy's own Other.
        var copy = SceneObject.Instantiate(template);
        var part = copy.GetComponent<Part>()!;
        var other = copy.Transform.Find("Other")!.SceneObject.GetComponent<Part>()!;
        part.onCount.Invoke(5);
        part.onFire.Invoke();
        Assert.Equal((5, 3f), (other.lastCount, other.lastArg));
        // The template's Other stays untouched; a binding still aimed at the template would have
        // set 5 and 3 here.
        Assert.Equal((0, 0f), (template.Transform.Find("Other")!.SceneObject.GetComponent<Part>()!.lastCount, template.Transform.Find("Other")!.SceneObject.GetComponent<Part>()!.lastArg));
    }

    [Fact]
    public void A_variant_names_its_base_and_changes_only_the_fields_it_sets()
    {
        fx.Write("Prefabs/Base.json", """
            { "name": "Base", "components": [ { "type": "Part", "count": 3, "label": "base", "span": { "from": [2, 2], "to": [3, 3] } } ],
              "children": [ { "name": "Arm", "components": [ { "type": "Part", "speed": 4, "span": { "from": [7, 7] } } ] } ] }
            """);
        // Overrides reach into nested values: span sets just its "to" here, and its "from" must
        // survive from the base.
        fx.Write("Prefabs/Variant.json", """
            { "template": "Prefabs/Base", "name": "Variant",
              "set": { "Part": { "label": "variant", "span": { "to": [5, 5] } }, "Arm:Part": { "span": { "to": [8, 8] } } } }
            """);
        Assert.Empty(fx.Host.Runtime.Resources.Check("Prefabs/Variant"));
        var variant = fx.Host.Runtime.Resources.LoadTemplate("Prefabs/Variant")!;
        var part = variant.GetComponent<Part>()!;
        var arm = variant.Transform.Find("Arm")!.SceneObject.GetComponent<Part>()!;
        // The base span (2, 2) to (3, 3) becomes (2, 2) to (5, 5), while count 3 is inherited.
        Assert.Equal(("Variant", 3, "variant", new Vector2(2, 2), new Vector2(5, 5)), (variant.Name, part.count, part.label, part.span.from, part.span.to));
        // The base gives the arm a "from" and no "to", so the two halves of its span come from
        // different files.
        Assert.Equal((4f, new Vector2(7, 7), new Vector2(8, 8)), (arm.speed, arm.span.from, arm.span.to));
        // The base is read after the variant was built, to show that the overrides did not write
        // into it.
        var basePart = fx.Host.Runtime.Resources.LoadTemplate("Prefabs/Base")!.GetComponent<Part>()!;
        Assert.Equal(("base", new Vector2(3, 3)), (basePart.label, basePart.span.to));
    }

    /// <summary>
    /// The numbers are the expected anchorMin, anchorMax and sizeDelta. A stretched axis ends with
    /// size 0 unless the file sets one, while TopStretch leaves the height at 100. In the last row
    /// sizeDelta stands before the preset and still wins, so the order of keys does not matter.
    /// </summary>
    [Theory]
    [InlineData("""{ "preset": "Stretch" }""", 0, 0, 1, 1, 0, 0)]
    [InlineData("""{ "preset": "Stretch", "sizeDelta": [-120, 0] }""", 0, 0, 1, 1, -120, 0)]
    [InlineData("""{ "preset": "TopStretch", "pivot": [0.5, 1] }""", 0, 1, 1, 1, 0, 100)]
    [InlineData("""{ "sizeDelta": [40, 40], "preset": "Bottom" }""", 0.5, 0, 0.5, 0, 40, 40)]
    public void A_rect_preset_sets_the_anchors_and_the_fields_beside_it_win(string fields, float minX, float minY, float maxX, float maxY, float w, float h)
    {
        // The slice cuts the outer braces off the row's JSON so that its fields join "type" in the
        // same component object.
        fx.Write("Scenes/Rect.json", $$"""{ "children": [ { "name": "A", "components": [ { "type": "RectTransform", {{fields[1..^1]}} } ] } ] }""");
        Assert.Empty(fx.Host.Runtime.Resources.Check("Scenes/Rect"));
        Assert.True(fx.Host.LoadScene("Rect").Succeeded);
        var rect = SceneObject.Find("A")!.GetComponent<Gravemarch.Engine.UI.RectTransform>()!;
        Assert.Equal((new Vector2(minX, minY), new Vector2(maxX, maxY), new Vector2(w, h)), (rect.anchorMin, rect.anchorMax, rect.sizeDelta));
    }

    [Fact]
    public void Resource_paths_cannot_leave_the_content_folder()
    {
        using var log = Log.Capture();
        // Tries both ways out of the folder: climbing with ".." and an absolute path. Each load
        // gives null and does not throw, and the reason is found in the log.
        Assert.Null(Resources.Load<TextAsset>("../../etc/passwd"));
        Assert.Null(Resources.Load<TextAsset>("/etc/passwd"));
        Assert.Contains(log.Lines, l => l.Message.Contains("must stay inside the content folder"));
    }
}
