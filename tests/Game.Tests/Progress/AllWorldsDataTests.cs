/*
 * Checks the world catalogue: sorting by id, lookup by id, and the checks made when it is loaded.
 * The first tests build catalogues in memory and need no host. The load test writes a small
 * content folder, starts a host on it and expects a broken catalogue to give null and a logged
 * reason.
 */
using Gravemarch.Engine;
using Gravemarch.Engine.Content;
using Gravemarch.Progress;

namespace Gravemarch.Game.Tests.Progress;

public sealed class AllWorldsDataTests
{
    /// <summary>
    /// The tag goes into the level path, so two worlds with the same id can still be told apart.
    /// </summary>
    private static WorldData World(int id, string tag = "") => new() { WorldId = id, levels = [$"Levels/{id}{tag}"] };

    [Fact]
    public void Sorting_orders_by_id_and_lookup_finds_the_same_world_before_and_after()
    {
        var two = World(2);
        var catalogue = new AllWorldsData { worldDatas = [two, World(1), World(3)] };
        // Looked up while the list still runs 2, 1, 3, so GetWorldById must not depend on sorting
        // having been done.
        Assert.Same(two, catalogue.GetWorldById(2));

        catalogue.SortWorldsData();

        Assert.Equal([1, 2, 3], catalogue.worldDatas.Select(w => w.WorldId));
        Assert.Same(two, catalogue.GetWorldById(2));
    }

    [Fact]
    public void Equal_ids_keep_their_order_and_the_first_listed_wins()
    {
        var first = World(1, "a");
        var second = World(1, "b");
        var catalogue = new AllWorldsData { worldDatas = [World(2), first, second] };

        // The sort has to be stable: 2, 1a, 1b becomes 1a, 1b, 2.
        catalogue.SortWorldsData();

        Assert.Same(first, catalogue.GetWorldById(1));
        Assert.Equal([first, second], catalogue.worldDatas.Take(2));
    }

    [Fact]
    public void An_empty_catalogue_has_no_worlds()
    {
        var catalogue = new AllWorldsData();

        Assert.Equal(0, catalogue.WorldsCount);
        Assert.All(new[] { 0, 1, 2, -1 }, id => Assert.Null(catalogue.GetWorldById(id)));
    }

    /// <summary>
    /// World file, catalogue file and expected part of the message. The rows break one rule each: a
    /// world without levels, a one-entry list holding world 2, and world 1 listed twice so that
    /// entry 2 has the wrong id.
    /// </summary>
    public static TheoryData<string, string, string> BrokenCatalogues => new()
    {
        { "{ \"type\": \"WorldData\", \"WorldId\": 1, \"levels\": [] }", "{ \"type\": \"AllWorldsData\", \"worldDatas\": [\"W/A\"] }", "at least one level" },
        { "{ \"type\": \"WorldData\", \"WorldId\": 2, \"levels\": [\"L\"] }", "{ \"type\": \"AllWorldsData\", \"worldDatas\": [\"W/A\"] }", "must list the worlds 1 to 1" },
        { "{ \"type\": \"WorldData\", \"WorldId\": 1, \"levels\": [\"L\"] }", "{ \"type\": \"AllWorldsData\", \"worldDatas\": [\"W/A\", \"W/A\"] }", "entry 2 is world 1" },
    };

    [Theory]
    [MemberData(nameof(BrokenCatalogues))]
    public void A_catalogue_that_progress_could_not_walk_is_refused_with_a_located_error(string world, string catalogue, string problem)
    {
        using var folder = new TempFolder();
        Directory.CreateDirectory(Path.Combine(folder.Path, "Settings"));
        Directory.CreateDirectory(Path.Combine(folder.Path, "W"));
        // The temporary folder is the host's whole content root, so the layer settings are copied
        // in from the real content.
        File.Copy(Path.Combine(ContentRoot.Find(), "Settings", "Layers.json"), folder.File("Settings/Layers.json"));
        File.WriteAllText(folder.File("W/A.json"), world);
        File.WriteAllText(folder.File("W/All.json"), catalogue);
        // Declared after the folder, so it is disposed before it.
        using var host = new HeadlessHost(RuntimeOptions.ForDirectory(folder.File("data"), contentRoot: folder.Path));
        using var log = Log.Capture();

        Assert.Null(Resources.Load<AllWorldsData>("W/All"));
        Assert.Contains(log.Messages, m => m.Contains(problem));
    }
}
