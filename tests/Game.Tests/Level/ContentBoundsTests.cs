/*
 * Feeds small broken content files and odd levels to the engine and checks that each ends in a
 * message naming the problem, not in a crash or an endless level. Tests of single files write them
 * into a temporary content root and open a HeadlessHost on it. Tests of whole levels use
 * GameFixture instead and register a scene that builds the game room in code. The last test ties
 * the bounds declared in code to the documentation.
 */
using Gravemarch.Engine;
using Gravemarch.Engine.Content;
using Gravemarch.Game.Tests.Progress;
using Gravemarch.Level;
using Gravemarch.Progress;

namespace Gravemarch.Game.Tests.Level;

/// <summary>Content numbers that would hang or break a level are refused at load as located errors.</summary>
public sealed class ContentBoundsTests : IDisposable
{
    private readonly TempFolder folder = new();

    /// <summary>
    /// xUnit makes a new instance for each test, so each starts with its own folder. That folder
    /// serves as a content root, so it gets a copy of the real Layers.json.
    /// </summary>
    public ContentBoundsTests()
    {
        Directory.CreateDirectory(folder.File("Settings"));
        File.Copy(Path.Combine(ContentRoot.Find(), "Settings", "Layers.json"), folder.File("Settings/Layers.json"));
    }

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Creates the parent folders first, since WriteAllText does not, and replaces a file that is
    /// already there.
    /// </summary>
    private void Write(string path, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(folder.File(path))!);
        File.WriteAllText(folder.File(path), text);
    }

    /// <summary>
    /// The second value is only a fragment of the message, so a row can leave out limits it does
    /// not pin. Both ends of a bound are tried, as with 0 and 100000 zombies against 1 to 20. In a
    /// min and max pair one bad end is enough: 5 is allowed but 50000 is not. The value 1e308 fits
    /// a double but not a float, and is caught by the wider general range.
    /// </summary>
    public static TheoryData<string, string> OutOfBounds => new()
    {
        // one component in a scene, the error it must give
        { """{ "type": "StartPoint", "spawnZombiesNumber": 100000 }""", "StartPoint.spawnZombiesNumber: must be between 1 and 20" },
        { """{ "type": "StartPoint", "spawnZombiesNumber": 0 }""", "StartPoint.spawnZombiesNumber: must be between 1 and 20" },
        { """{ "type": "CirclePathCreator", "resolution": 2147483647 }""", "CirclePathCreator.resolution: must be between" },
        { """{ "type": "ParticleSystem", "emission": { "rateOverTime": { "min": 5, "max": 50000 } } }""", "rateOverTime: must be between 0 and 10000" },
        { """{ "type": "ParticleSystem", "emission": { "rateOverTime": { "min": 1e308, "max": 1e308 } } }""", "must be between -1000000 and 1000000" },
        { """{ "type": "ParticleSystem", "main": { "maxParticles": 2000000000 } }""", "maxParticles: must be between" },
        { """{ "type": "BoxCollider2D", "offset": [-1000000, 0] }""", "offset: must be between -1000 and 1000" },
        { """{ "type": "PolygonCollider2D", "points": [[0, 0], [5000, 0], [0, 1]] }""", "points: must be between -1000 and 1000" },
        { """{ "type": "BoxCollider2D", "sharedMaterial": { "friction": -1.6 } }""", "friction: must be between 0 and 10" },
        { """{ "type": "CircleCollider2D", "sharedMaterial": { "bounciness": 1.5 } }""", "bounciness: must be between 0 and 1" },
        { """{ "type": "GetTranslatedText", "sectionName": null }""", "sectionName: needs a text id, not null" },
        // Not a number, but found the same way: a range the particles read every frame cannot be left out.
        { """{ "type": "ParticleSystem", "main": { "startSize": null } }""", "startSize: must be an object" },
    };

    [Theory]
    [MemberData(nameof(OutOfBounds))]
    public void A_number_out_of_its_bound_is_a_located_content_error(string component, string problem)
    {
        // With two dollar signs only the doubled braces are filled in, so the single braces stay
        // as JSON.
        Write("Scenes/Bad.json", $$"""{ "children": [ { "name": "A", "components": [ {{component}} ] } ] }""");
        using var host = new HeadlessHost(RuntimeOptions.ForDirectory(folder.File("data"), contentRoot: folder.Path));

        var errors = host.Runtime.Resources.Check("Scenes/Bad");

        // The file name and the problem must stand in the same error; finding them in two
        // different ones is not enough.
        Assert.Contains(errors, e => e.ToString().Contains("Scenes/Bad.json") && e.ToString().Contains(problem));
    }

    [Fact]
    public void A_missing_world_in_the_catalogue_is_a_located_error_not_a_crash()
    {
        Write("W/All.json", """{ "type": "AllWorldsData", "worldDatas": [null] }""");
        using var host = new HeadlessHost(RuntimeOptions.ForDirectory(folder.File("data"), contentRoot: folder.Path));
        using var log = Log.Capture();

        Assert.Null(Resources.Load<AllWorldsData>("W/All"));
        // Entries are counted from one in the message, so the null at index 0 is entry 1. The load
        // gives null for the whole catalogue, not a list with a gap.
        Assert.Contains(log.Messages, m => m.Contains("W/All.json") && m.Contains("entry 1 is empty"));
    }

    [Fact]
    public void A_level_that_spawns_no_zombie_leaves_for_the_closing_screen_instead_of_never_ending()
    {
        using var game = new GameFixture();
        LoadingCanvasController.Output = TextWriter.Null;
        // Puts a record on disk before the room opens, so the check of Saved() at the end can show
        // that progress did not move.
        game.StartUp().Save();
        var worlds = new AllWorldsData();
        // A real layout piece without a start point: nothing to win or lose.
        worlds.worldDatas.Add(new WorldData { WorldId = 1, levels = ["Prefabs/Level/FinishPoint"] });
        SceneManager.Register("EmptyRoom", _ =>
        {
            var room = new SceneObject("GameController");
            // The object stays inactive until worldsData is set, so the controller is not started
            // without its catalogue.
            room.SetActive(false);
            room.AddComponent<GameController>().worldsData = worlds;
            room.SetActive(true);
        });
        using var log = Log.Capture();

        game.Host.LoadScene("EmptyRoom");

        // The limit of 3 seconds is what turns a level that never ends into a failed test.
        Assert.True(game.Host.RunUntil(() => SceneManager.GetActiveScene().Name == "NewLevelsSoon", 3f));
        Assert.Contains(log.Messages, m => m.Contains("spawns no zombie"));
        Assert.Equal(0, game.Saved().currentLevel);
    }

    [Fact]
    public void A_sandbox_spawner_whose_template_is_not_a_zombie_says_so_instead_of_failing()
    {
        // The template exists and loads, but has no components, so the spawner finds the mistake
        // only when it looks for a zombie on it.
        Write("Prefabs/NotAZombie.json", """{ "name": "NotAZombie" }""");
        Write("Scenes/Spawn.json", """
            { "children": [ { "name": "Crowd", "components": [ { "type": "ZombieCrowd" } ] },
                            { "name": "Spawner", "components": [ { "type": "SandboxSpawner", "zombiePrefab": "@Prefabs/NotAZombie", "count": 2 } ] } ] }
            """);
        using var host = new HeadlessHost(RuntimeOptions.ForDirectory(folder.File("data"), contentRoot: folder.Path));
        Exception? failure = null;
        // Keeps an exception thrown inside a hook, so the test can tell a logged message from a
        // failure.
        host.Runtime.HookFailed += (_, e) => failure = e;
        using var log = Log.Capture();

        host.LoadScene("Spawn");
        host.Step(2);

        Assert.Null(failure);
        Assert.Contains(log.Messages, m => m.Contains("Spawner") && m.Contains("not a zombie"));
    }

    [Fact]
    public void A_level_with_two_start_points_leaves_for_the_closing_screen()
    {
        using var game = new GameFixture();
        LoadingCanvasController.Output = TextWriter.Null;
        game.StartUp().Save();
        var worlds = new AllWorldsData();
        worlds.worldDatas.Add(new WorldData { WorldId = 1, levels = ["Prefabs/Level/StartPoint"] });
        SceneManager.Register("TwoStarts", _ =>
        {
            // The level is itself a StartPoint prefab, so this extra one in the scene brings the
            // count to two.
            EngineObject.Instantiate(Resources.Load<SceneObject>("Prefabs/Level/StartPoint")!, new System.Numerics.Vector2(3, 0));
            var room = new SceneObject("GameController");
            room.SetActive(false);
            room.AddComponent<GameController>().worldsData = worlds;
            room.SetActive(true);
        });
        using var log = Log.Capture();

        game.Host.LoadScene("TwoStarts");

        Assert.True(game.Host.RunUntil(() => SceneManager.GetActiveScene().Name == "NewLevelsSoon", 3f));
        Assert.Contains(log.Messages, m => m.Contains("2 start points"));
        Assert.Equal(0, game.Saved().currentLevel);
    }

    [Fact]
    public void Every_bound_is_in_the_content_documentation()
    {
        // Climbs from the test binaries to the folder that holds the solution file. It ends as
        // null when there is none, which the next assertion reports.
        var repo = new DirectoryInfo(AppContext.BaseDirectory);
        while (repo is not null && !File.Exists(Path.Combine(repo.FullName, "Gravemarch.sln"))) repo = repo.Parent;
        Assert.NotNull(repo);
        var doc = File.ReadAllText(Path.Combine(repo.FullName, "docs", "content-bounds.md"));
        var types = typeof(Runtime).Assembly.GetTypes().Concat(typeof(GameController).Assembly.GetTypes());
        // A field counts as documented only when its type and name stand together in backticks,
        // such as `StartPoint.spawnZombiesNumber`. A new or renamed bound therefore fails here
        // until the document follows.
        var missing = types.SelectMany(t => ContentBounds.BoundFields(t).Select(b => (t, b.Field, b.Bound)))
            .Where(x => !doc.Contains($"`{x.t.Name}.{x.Field.Name}`"))
            .Select(x => $"{x.t.Name}.{x.Field.Name}")
            .ToList();
        Assert.Empty(missing);
        // Without this, the check above would pass if reflection found no bounds at all.
        Assert.NotEmpty(types.SelectMany(ContentBounds.BoundFields));
    }
}
