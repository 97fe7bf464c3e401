/*
 * Runs the content check on the shipped content and on deliberately damaged copies, comparing exit
 * codes and printed lines. BrokenCopy duplicates the content folder into a temporary one and lets
 * the test spoil that copy, so the real content is left alone. Breakages pairs a short key with
 * the expected messages, and the theory's switch turns the same key into the actual damage; a new
 * case needs an entry in both. The last test takes a broken level through the replay runner
 * instead of the check.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Gravemarch.Cli;
using Gravemarch.Engine;
using Gravemarch.Engine.Content;
using Gravemarch.Game.Tests.Progress;

namespace Gravemarch.Game.Tests.Cli;

/// <summary><c>--check</c>: clean on the shipped content; on a broken copy, exit 1 and every problem located.</summary>
public sealed class ContentCheckTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Error output is discarded here; the test for a missing folder calls the command itself
    /// because it needs that text.
    /// </summary>
    private static (int Code, string Output) Check(string? root)
    {
        var output = new StringWriter();
        var code = ContentCheckCommand.Run(root, output, new StringWriter());
        return (code, output.ToString());
    }

    /// <summary>
    /// Copying does not overwrite, so this can be called once per test. That suffices because xUnit
    /// creates a new instance, and with it a new temporary folder, for each test case.
    /// </summary>
    private string BrokenCopy(Action<string> breakIt)
    {
        var copy = Path.Combine(folder.Path, "content");
        var source = ContentRoot.Find();
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(copy, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        breakIt(copy);
        return copy;
    }

    [Fact]
    public void The_shipped_content_has_no_problems()
    {
        var (code, output) = Check(ContentRoot.Find());
        // The output doubles as the failure message, so a failing run lists the problems found.
        Assert.True(code == 0, output);
        Assert.EndsWith("no problems", output.Trim());
    }

    /// <summary>
    /// Three faulty children give four messages: a misspelt field, a call to an operation that does
    /// not exist, and a missing template, which is reported once as a file and once at the place
    /// that uses it.
    /// </summary>
    private const string BrokenLevel = """
        {
          "name": "Broken",
          "children": [
            { "template": "Prefabs/Terrain/Floor", "name": "Floor", "set": { "TerrainPiece": { "widht": 12 } } },
            { "name": "Timer", "components": [ { "type": "TimeTrigger", "OnTriggerRise": [ { "target": "../Floor", "call": "Explode" } ] } ] },
            { "template": "Prefabs/Level/NoSuchThing" }
          ]
        }
        """;

    /// <summary>
    /// Each text is the start of an output line, not necessarily the whole of it, and the number of
    /// texts must equal the number of problems reported.
    /// </summary>
    public static TheoryData<string, string[]> Breakages() => new()
    {
        {
            "level", [
                "Levels/World1/Broken.json: Broken/Floor > TerrainPiece.widht: TerrainPiece has no field 'widht'",
                "Levels/World1/Broken.json: Broken/Timer > TimeTrigger.OnTriggerRise: '../Floor' has no public operation 'Explode' without arguments",
                "Prefabs/Level/NoSuchThing.json: file not found",
                "Levels/World1/Broken.json: Broken/Prefabs/Level/NoSuchThing: template 'Prefabs/Level/NoSuchThing' could not be loaded",
            ]
        },
        { "json", ["Scenes/Sandbox.json: not valid JSON (line 1)"] },
        { "language", ["Languages/Strings_Polish.ini: ONLY_IN_ENGLISH: the text is missing (it is in Languages/Strings_English.ini)"] },
        { "world", ["Worlds/World1.json: WorldData.levels[10]: no level file 'Levels/World1/Gone.json'"] },
        { "animation", ["Animations/Broken.json: clip 'Walk': \"loop\" must be true or false"] },
        { "solution", ["Levels/World1/Level01.solution.json: a replay needs a \"holds\" list of [down, up] pairs"] },
        { "text", ["Prefabs/Level/Text.json: Text > GetTranslatedText.sectionName: no text 'NO_SUCH_TEXT' in the language files"] },
        { "bounds", ["Prefabs/Level/Bounds.json: Bounds > StartPoint.spawnZombiesNumber: must be between 1 and 20"] },
    };

    [Theory]
    [MemberData(nameof(Breakages))]
    public void A_broken_copy_exits_one_with_every_problem_located(string breakage, string[] expected)
    {
        var root = BrokenCopy(copy =>
        {
            switch (breakage)
            {
                case "level":
                    File.WriteAllText(Path.Combine(copy, "Levels/World1/Broken.json"), BrokenLevel);
                    break;
                case "json":
                    File.WriteAllText(Path.Combine(copy, "Scenes/Sandbox.json"), "{ \"name\": ");
                    break;
                case "language":
                    // The new section goes into the English file alone, so the Polish one is
                    // reported as lacking it.
                    File.AppendAllText(Path.Combine(copy, "Languages/Strings_English.ini"), "\n[ONLY_IN_ENGLISH]\ntext=Hello\n");
                    break;
                case "world":
                    var world = Path.Combine(copy, "Worlds/World1.json");
                    // JsonNode.Parse rejects comments by default, so they are skipped to let the
                    // file be read; the rewritten copy no longer has them.
                    var node = JsonNode.Parse(File.ReadAllText(world), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip })!;
                    // The list is filled up to ten entries with a level that exists, so the
                    // missing one can be inserted at index 10. That makes the expected text
                    // levels[10] hold even when the shipped world has fewer levels.
                    var levels = node["levels"]!.AsArray();
                    while (levels.Count < 10) levels.Add("Levels/World1/Level01");
                    levels.Insert(10, "Levels/World1/Gone");
                    File.WriteAllText(world, node.ToJsonString());
                    break;
                case "animation":
                    // The number 1 stands where a boolean is required, which tests that the check
                    // does not convert it.
                    File.WriteAllText(Path.Combine(copy, "Animations/Broken.json"), """{ "clips": { "Walk": { "loop": 1, "tracks": {} } } }""");
                    break;
                case "text":
                    File.WriteAllText(Path.Combine(copy, "Prefabs/Level/Text.json"),
                        """{ "name": "Text", "components": [ { "type": "GetTranslatedText", "sectionName": "NO_SUCH_TEXT" } ] }""");
                    break;
                case "bounds":
                    File.WriteAllText(Path.Combine(copy, "Prefabs/Level/Bounds.json"),
                        """{ "name": "Bounds", "components": [ { "type": "StartPoint", "spawnZombiesNumber": 100000 } ] }""");
                    break;
                case "solution":
                    File.WriteAllText(Path.Combine(copy, "Levels/World1/Level01.solution.json"), "{ \"presses\": [] }");
                    break;
            }
        });

        var (code, output) = Check(root);

        Assert.Equal(1, code);
        // Trimming also removes the carriage return of Windows line ends, and empty entries are
        // dropped so that the count below is exact.
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        foreach (var line in expected) Assert.Contains(lines, l => l.StartsWith(line, StringComparison.Ordinal));
        // The last line is the summary, so the others must number exactly as many as expected; a
        // follow-on message from the same damage would fail here.
        Assert.Equal(expected.Length, lines.Length - 1);
        Assert.Matches($"{expected.Length} problems? in", lines[^1]);
    }

    [Fact]
    public void A_folder_that_is_not_there_is_refused()
    {
        var errors = new StringWriter();
        // Code 2 means that the check could not be carried out, as distinct from 1 for content
        // with problems.
        Assert.Equal(2, ContentCheckCommand.Run(Path.Combine(folder.Path, "nowhere"), new StringWriter(), errors));
        Assert.Contains("there is no content folder", errors.ToString());
    }

    [Fact]
    public void A_level_that_does_not_load_makes_its_replay_exit_two_with_the_problem()
    {
        var root = BrokenCopy(copy =>
        {
            var level = Path.Combine(copy, "Levels/World1/Level01.json");
            var node = JsonNode.Parse(File.ReadAllText(level), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip })!;
            // The level remains valid JSON and gains one object with an unknown component type, so
            // loading fails at that component and not in the parser.
            node["children"]!.AsArray().Add(JsonNode.Parse("""{ "name": "Odd", "components": [ { "type": "NoSuchComponent" } ] }"""));
            File.WriteAllText(level, node.ToJsonString());
        });
        var options = CommandLine.Parse(["--headless", "--level", "1-1", "--replay", Path.Combine(root, "Levels/World1/Level01.solution.json")], out _)!;
        var data = Path.Combine(folder.Path, "data");
        // ContentRoot points the runner at the damaged copy, and the data and configuration
        // folders lie in the temporary folder, so the run does not use the player's own.
        var runtime = new RuntimeOptions { ContentRoot = root, DataDirectory = data, ConfigDirectory = data, Seed = 1, LogToFile = false };
        var output = new StringWriter();
        var errors = new StringWriter();

        Assert.Equal(2, LevelRunner.Run(options, runtime, output, errors));
        // Standard output must stay empty, so a caller reading a replay result from it gets none
        // when the level did not load; the reasons go to the error writer.
        Assert.Equal("", output.ToString());
        Assert.Contains("level 1-1 could not be loaded", errors.ToString());
        Assert.Contains("Level01/Odd > NoSuchComponent", errors.ToString());
    }
}
