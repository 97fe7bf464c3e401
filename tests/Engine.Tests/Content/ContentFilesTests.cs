/*
 * Checks what two runs share when they are given the same ContentFiles.Remembering reader. The
 * test makes a temporary content folder, and Check writes a prefab and a sprite into it, loads
 * them in one run, changes both the loaded part and the file, and loads again in a second run. The
 * second run must see the text as first read, but in objects of its own.
 */
using Gravemarch.Engine;
using Gravemarch.Engine.Content;
using Gravemarch.Engine.Rendering;
using Xunit;

namespace Gravemarch.Engine.Tests.Content;

public class ContentFilesTests
{
    // Runs that share a remembering reader share file texts only: every run builds its own objects, so what one
    // run changes on a template or a sprite never reaches the next.
    [Fact]
    public void Runs_sharing_a_remembering_reader_build_their_own_objects_from_the_same_files()
    {
        // A unique folder name keeps tests that run side by side apart.
        var root = Path.Combine(Path.GetTempPath(), "gm-files-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "Settings"));
        File.Copy(Path.Combine(ContentRoot.Find(), "Settings", "Layers.json"), Path.Combine(root, "Settings", "Layers.json"));
        void Write(string relativePath, string text)
        {
            var full = Path.Combine(root, relativePath);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, text);
        }
        try
        {
            Check(root, Write);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    private static void Check(string root, Action<string, string> write)
    {
        write("Prefabs/Thing.json", """{ "name": "Thing", "components": [ { "type": "Part", "count": 3, "label": "a" } ] }""");
        write("Art/Dot.svg", """<svg xmlns="http://www.w3.org/2000/svg" width="20" height="10"></svg>""");
        write("Art/Dot.sprite.json", """{ "pivot": [0, 1], "pixelsPerUnit": 50 }""");
        // Created outside Load so that both runs use this one reader.
        var files = ContentFiles.Remembering();

        (Part Part, Sprite Sprite) Load()
        {
            // A run gets its own data folder; it lies under the content root, so the final delete
            // removes it too.
            var data = Path.Combine(root, "data-" + Guid.NewGuid().ToString("N"));
            // The host is disposed when Load returns, so the two runs do not overlap and the
            // results are compared after their run has ended.
            using var host = new HeadlessHost(new RuntimeOptions
            {
                ContentRoot = root, DataDirectory = data, ConfigDirectory = data, Seed = 0,
                Types = ContentFixture.TestTypes, ContentFiles = files,
            });
            var part = host.Runtime.Resources.LoadTemplate("Prefabs/Thing")!.GetComponent<Part>()!;
            var sprite = host.Runtime.Resources.Load<Sprite>("Art/Dot")!;
            return (part, sprite);
        }

        var first = Load();
        first.Part.count = 99;
        first.Part.label = "changed";
        // The file changes after the first read: a remembering reader keeps what it read.
        write("Prefabs/Thing.json", """{ "name": "Thing", "components": [ { "type": "Part", "count": 7 } ] }""");
        var second = Load();

        Assert.NotSame(first.Part, second.Part);
        // A count of 99 would mean the first run's object leaked, and 7 that the file was read
        // again.
        Assert.Equal((3, "a"), (second.Part.count, second.Part.label));
        Assert.NotSame(first.Sprite, second.Sprite);
        Assert.NotSame(first.Sprite.texture, second.Sprite.texture);
        // The size comes from the SVG's width and height, and 50 from the sprite's JSON file.
        Assert.Equal((20, 10, 50f), (second.Sprite.texture.width, second.Sprite.texture.height, second.Sprite.pixelsPerUnit));
        Assert.Equal(first.Sprite.pivot, second.Sprite.pivot);
    }
}
