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
        fx.Write("Prefabs/Gun.json", """
            // a template with two parts wired together
            { "name": "Gun", "layer": "Obstacle", "tag": "CRUSH",
              "components": [ { "type": "Part", "count": 3, "speed": 1.5, "label": "x", "mood": "Angry",
                                "tint": "#FF000080", "mask": ["Zombie", "Obstacle"], "buddy": "Barrel", "hidden": 7,
                                "segments": [ { "from": [0, 1], "to": { "x": 2, "y": 3 } } ],
                                "onFire": [ { "target": "Barrel", "call": "Fire" }, { "target": "Barrel", "call": "FireWith", "arg": 2 } ] } ],
              "children": [ { "name": "Barrel", "position": [1, 0], "components": [ { "type": "Part", "other": ".." } ] } ] }
            """);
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
        Assert.Equal((9, 1.5f, "x", Mood.Angry, 7), (part.count, part.speed, part.label, part.mood, part.Hidden));
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), part.tint);
        Assert.Equal(LayerMask.GetMask("Zombie", "Obstacle"), part.mask);
        Assert.Equal(Layers.NameToLayer("Obstacle"), g1.Layer);
        Assert.Equal("CRUSH", g1.Tag);
        Assert.Same(barrel, part.buddy);
        Assert.Same(g1, barrel.other);
        Assert.Equal("b", barrel.label);
        Assert.Equal(new Vector2(6, 5), barrel.Transform.Position);
        Assert.Equal(new Vector2(2, 3), part.segments[0].to);
        part.onFire.Invoke();
        Assert.Equal((1, 2f), (barrel.fired, barrel.lastArg));
        var target = SceneObject.Find("Target")!.GetComponent<Part>()!;
        Assert.Equal([part, barrel], target.friends);
    }

    public static TheoryData<string, string, string> BrokenFiles => new()
    {
        { """{ "children": [ { "name": "A", "components": [ { "type": "Part", "count": "many" } ] } ] }""", "A > Part.count", "whole number" },
        { """{ "children": [ { "name": "A", "components": [ { "type": "Part", "nope": 1 } ] } ] }""", "A > Part.nope", "no field 'nope'" },
        { """{ "children": [ { "name": "A", "components": [ { "type": "Nonexistent" } ] } ] }""", "A > Nonexistent", "unknown component" },
        { """{ "children": [ { "name": "A", "components": [ { "type": "Part", "buddy": "../Missing" } ] } ] }""", "A > Part.buddy", "no object at '../Missing'" },
        { """{ "children": [ { "name": "A", "components": [ { "type": "Part", "onFire": [ { "target": ".", "call": "Explode" } ] } ] } ] }""", "A > Part.onFire", "no public operation 'Explode'" },
        { """{ "children": [ { "name": "A", "layer": "Lava" } ] }""", "A.layer", "unknown layer" },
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
        using var log = Log.Capture();
        var op = fx.Host.LoadScene("Bad");
        Assert.False(op.Succeeded);
        var errors = fx.Host.Runtime.Resources.Check("Scenes/Bad");
        var line = Assert.Single(errors).ToString();
        Assert.StartsWith("Scenes/Bad.json", line);
        Assert.Contains(where, line);
        Assert.Contains(what, line);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains(what));
    }

    [Fact]
    public void Resource_paths_cannot_leave_the_content_folder()
    {
        using var log = Log.Capture();
        Assert.Null(Resources.Load<TextAsset>("../../etc/passwd"));
        Assert.Null(Resources.Load<TextAsset>("/etc/passwd"));
        Assert.Contains(log.Lines, l => l.Message.Contains("must stay inside the content folder"));
    }
}
