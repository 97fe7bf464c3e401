using Gravemarch.Engine;
using Gravemarch.Engine.Content;
using Gravemarch.Progress;

namespace Gravemarch.Level.Checker;

/// <summary>A shipped level as the checker sees it: where it lives, its recorded solution and what it holds.</summary>
public sealed record ShippedLevel(LevelId Id, string Path, bool IsBoss, LevelReplay? Solution, string? SolutionProblem, IReadOnlyList<string> Hazards)
{
    public string? Idea => Solution?.Idea;

    /// <summary>The file of the recorded solution, beside the level's layout.</summary>
    public static string SolutionFile(string contentRoot, string levelPath) => System.IO.Path.Combine(contentRoot, levelPath + ".solution.json");
}

/// <summary>Reads the world catalogue and every level's layout and solution, on an engine of its own.</summary>
public static class LevelCatalogue
{
    /// <summary>Hazards and devices by the component that makes them, in the order a table lists them.</summary>
    private static readonly (string Component, string Name)[] Kinds =
    [
        ("Saw", "saw"), ("CrusherBehaviour", "crusher"), ("ToxicPipe", "acid pipe"), ("LaserBehaviour", "laser"),
        ("ElectricWall", "electric wall"), ("Freezer", "freezer"), ("FlamesBehaviour", "flames"),
        ("BurningGroundBehaviour", "burning ground"), ("PlantBehaviour", "plant"), ("PortalBehaviour", "portal"),
        ("BouncyBallDispenser", "bouncy balls"), ("CannonBehaviour", "cannon"), ("CannonFollowingRocketsBehaviour", "rockets"),
        ("DroneBehaviour", "drone"), ("Lever", "lever"), ("ButtonBehaviour", "button"), ("TimeTrigger", "timer"),
        ("BossBirdController", "bird boss"), ("FireWorldBossBehaviour", "fire boss"), ("WarWorldBossBehaviour", "war boss"),
    ];

    /// <summary>The hazard or device a component makes, or null when it makes none.</summary>
    public static string? KindOf(Component c)
    {
        var name = c.GetType().Name;
        foreach (var (component, kind) in Kinds)
        {
            if (component == name) return kind;
        }
        return c is TerrainPiece && c.SceneObject.Name.StartsWith("Spikes", StringComparison.Ordinal) ? "spikes" : null;
    }

    /// <summary>Every world's levels in play order. Needs no engine running; starts and ends one of its own.</summary>
    public static IReadOnlyList<IReadOnlyList<ShippedLevel>> Read(string? contentRoot = null)
    {
        contentRoot ??= Engine.Content.ContentRoot.Find();
        var folder = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "gravemarch-catalogue-" + Guid.NewGuid().ToString("N"));
        var worlds = new List<IReadOnlyList<ShippedLevel>>();
        try
        {
            using var host = new HeadlessHost(new RuntimeOptions { Game = GravemarchGame.Instance, ContentRoot = contentRoot, DataDirectory = folder, ConfigDirectory = folder, Seed = 0, LogToFile = false });
            var all = Resources.Load<AllWorldsData>(AllWorldsData.PATH);
            if (all is null) return worlds;
            foreach (var world in all.worldDatas)
            {
                var levels = new List<ShippedLevel>();
                for (var i = 0; i < world.levels.Count; i++)
                {
                    var path = world.levels[i];
                    var file = ShippedLevel.SolutionFile(contentRoot, path);
                    LevelReplay? solution = null;
                    string? problem = null;
                    if (File.Exists(file)) solution = LevelReplay.Load(file, out problem);
                    else problem = $"{file}: no recorded solution";
                    levels.Add(new ShippedLevel(new LevelId(world.WorldId, i + 1), path, i == world.levels.Count - 1, solution, problem, HazardsOf(path)));
                }
                worlds.Add(levels);
            }
            return worlds;
        }
        finally
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        }
    }

    private static IReadOnlyList<string> HazardsOf(string path)
    {
        var template = Resources.Load<SceneObject>(path);
        if (template is null) return [];
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var c in template.GetComponentsInChildren<Component>(includeInactive: true)) names.Add(c.GetType().Name);
        var found = Kinds.Where(k => names.Contains(k.Component)).Select(k => k.Name).ToList();
        if (HasSpikes(template)) found.Insert(0, "spikes");
        return found;
    }

    private static bool HasSpikes(SceneObject root)
    {
        if (root.Name.StartsWith("Spikes", StringComparison.Ordinal) && root.GetComponent<TerrainPiece>() is not null) return true;
        foreach (var child in root.Transform.Children) if (HasSpikes(child.SceneObject)) return true;
        return false;
    }
}
