using Gravemarch.Engine.Content;

namespace Gravemarch.Progress;

/// <summary>The catalogue of every world, in ascending <see cref="WorldData.WorldId"/>.</summary>
public sealed class AllWorldsData : DataAsset
{
    public const string PATH = "Worlds/AllWorldsData";

    public List<WorldData> worldDatas = [];

    public int WorldsCount => worldDatas.Count;

    /// <summary>The first world with the id, or null.</summary>
    public WorldData? GetWorldById(int id)
    {
        foreach (var world in worldDatas)
        {
            if (world.WorldId == id)
                return world;
        }
        return null;
    }

    /// <summary>Authoring action: orders the worlds by id, keeping the order of equal ids.</summary>
    public void SortWorldsData() => worldDatas = worldDatas.OrderBy(w => w.WorldId).ToList();

    // Progress walks ids 1..N and the boss list walks the list by position, so both must agree.
    protected override void OnLoaded()
    {
        worldDatas ??= [];
        for (var i = 0; i < worldDatas.Count; i++)
        {
            if (worldDatas[i] is null)
                throw new FormatException($"worldDatas entry {i + 1} is empty; every entry names a world");
            if (worldDatas[i].WorldId != i + 1)
                throw new FormatException($"worldDatas must list the worlds 1 to {worldDatas.Count} in order; entry {i + 1} is world {worldDatas[i].WorldId}");
        }
    }
}
