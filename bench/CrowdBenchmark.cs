using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using Gravemarch.Engine;
using Gravemarch.Engine.Content;
using Gravemarch.Engine.Rendering;
using Gravemarch.Level;
using Gravemarch.Zombies;

namespace Gravemarch.Bench;

/// <summary>
/// A crowd of the game's zombies (template, looks, animation, redirect probes) walking back and forth on one
/// floor between two redirect walls, headless, one frame per invocation. The crowd starts bunched as it is at
/// a start point (spread over the spawn area). Targets: 1,000 zombies at most 8 ms a frame, the cost per
/// zombie at 1,000 within 1.5 times that at 50, and 0 bytes a frame.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(Columns))]
public class CrowdBenchmark
{
    private const float WallX = 6f;

    private HeadlessHost host = null!;
    private readonly List<ZombieCharacter> crowd = new();

    [Params(10, 50, 200, 1000)]
    public int Zombies { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        Build(Zombies, crowd);
        // Past the looks' set-up frame and the first turn at a wall, into the steady back and forth.
        host.Step(240);
        var alive = crowd.Count(z => z && z.IsAlive);
        if (alive != Zombies) throw new InvalidOperationException($"{Zombies - alive} of {Zombies} zombies died while the crowd settled.");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        var alive = crowd.Count(z => z && z.IsAlive);
        if (alive != Zombies) Console.WriteLine($"// {Zombies - alive} of {Zombies} zombies died during the run.");
        host.Dispose();
    }

    [Benchmark]
    public void Frame() => host.Step();

    /// <summary>The scene of the benchmark in the current run: floor, walls, camera, the crowd walking.</summary>
    internal static void Build(int zombies, List<ZombieCharacter> made)
    {
        var cameraObject = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cameraObject.Transform.Position = new Vector2(0f, 4f);
        cameraObject.AddComponent<Camera>().orthographicSize = 12f;

        Place("Prefabs/Terrain/Floor", new Vector2(0f, -0.5f), piece => piece.width = 2f * WallX + 2f);
        Place("Prefabs/Terrain/RedirectWall", new Vector2(-WallX, 1.5f), null);
        Place("Prefabs/Terrain/RedirectWall", new Vector2(WallX, 1.5f), null);

        var template = Resources.Load<SceneObject>("Prefabs/Zombies/Zombie") ?? throw new InvalidOperationException("No zombie template.");
        var looks = new[] { "Zombie1", "Zombie2", "Zombie3" }
            .Select(n => Resources.Load<SceneObject>("Prefabs/Zombies/Skins/Classic/" + n) ?? throw new InvalidOperationException("No look " + n))
            .ToArray();
        for (var i = 0; i < zombies; i++)
        {
            // Spread over the spawn area the way a start point lays a crowd out, one look after another.
            var x = -StartPoint.SPAWN_AREA_EXTENT + 2f * StartPoint.SPAWN_AREA_EXTENT * ((i * 0.618034f) % 1f);
            var zombie = SceneObject.Instantiate(template, new Vector2(x, 0f), 0f);
            var character = zombie.GetComponent<ZombieCharacter>()!;
            var controller = zombie.GetComponent<ZombieController>()!;
            controller.ChangeMovingDirection(i % 2 == 0 ? 1f : -1f);
            character.SetZombieVisuals(looks[i % looks.Length]);
            character.SetZombieID(i);
            controller.OnLaunchZombie();
            made.Add(character);
        }
    }

    private static void Place(string path, Vector2 at, Action<TerrainPiece>? size)
    {
        var template = Resources.Load<SceneObject>(path) ?? throw new InvalidOperationException("No template " + path);
        var o = SceneObject.Instantiate(template, at, 0f);
        if (size is not null && o.GetComponent<TerrainPiece>() is { } piece)
        {
            size(piece);
            piece.Apply();
        }
    }

    private sealed class Columns : ManualConfig
    {
        public Columns() => AddColumn(new PerZombieColumn());
    }

    /// <summary>The mean frame divided by the crowd's size.</summary>
    private sealed class PerZombieColumn : IColumn
    {
        public string Id => nameof(PerZombieColumn);
        public string ColumnName => "µs/zombie";
        public bool AlwaysShow => true;
        public ColumnCategory Category => ColumnCategory.Custom;
        public int PriorityInCategory => 0;
        public bool IsNumeric => true;
        public UnitType UnitType => UnitType.Dimensionless;
        public string Legend => "Mean frame time per zombie, in microseconds";

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase)
        {
            var report = summary[benchmarkCase];
            if (report?.ResultStatistics is not { } stats) return "-";
            var n = benchmarkCase.Parameters["Zombies"] is int z && z > 0 ? z : 1;
            return (stats.Mean / 1000.0 / n).ToString("0.00");
        }

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style) => GetValue(summary, benchmarkCase);
        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
        public bool IsAvailable(Summary summary) => true;
    }
}
