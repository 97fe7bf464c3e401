using System.Text.Json;
using Gravemarch.Engine;
using Gravemarch.Engine.Content;
using Gravemarch.Progress;

namespace Gravemarch.CrashTest;

/// <summary>One level of the shipped campaign, in play order, with what winning it pays.</summary>
internal sealed record CampaignLevel(int World, int Index, string Solution, bool Boss, int Stars, int Money);

/// <summary>The shipped campaign read once, and what a record that has won the first N levels must hold.</summary>
internal sealed class Campaign
{
    public Campaign(IReadOnlyList<CampaignLevel> levels, string key)
    {
        Levels = levels;
        Key = key;
    }

    public IReadOnlyList<CampaignLevel> Levels { get; }

    /// <summary>The player record's cipher key.</summary>
    public string Key { get; }

    public static Campaign Load()
    {
        using var host = new HeadlessHost();
        var worlds = Resources.Load<AllWorldsData>(AllWorldsData.PATH) ?? throw new InvalidOperationException("the world catalogue does not load");
        var key = KeySettings.Load()?.playerRecordKey ?? throw new InvalidOperationException("the save key does not load");
        var root = ContentRoot.Find();
        var levels = new List<CampaignLevel>();
        foreach (var world in worlds.worldDatas)
        {
            for (var i = 0; i < world.levels.Count; i++)
            {
                var solution = Path.Combine(root, world.levels[i] + ".solution.json");
                var boss = LevelProgressionRules.IsLast(i, world.levels.Count);
                var stars = boss ? 0 : SolutionStars(solution);
                levels.Add(new CampaignLevel(world.WorldId, i, solution, boss, stars, boss ? 0 : Gravemarch.Level.GameController.LEVEL_MONEY));
            }
        }
        return new Campaign(levels, key);
    }

    /// <summary>Stars a record holds after winning the first <paramref name="won"/> levels from a new record.</summary>
    public int StarsAfter(int won) => Levels.Take(won).Sum(l => l.Stars);

    /// <summary>Money a record holds after winning the first <paramref name="won"/> levels from a new record.</summary>
    public float MoneyAfter(int won) => new PlayerData().money + Levels.Take(won).Sum(l => l.Money);

    private static int SolutionStars(string path)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        return doc.RootElement.TryGetProperty("stars", out var s) && s.TryGetInt32(out var n) ? n : 3;
    }
}

internal static class LevelProgressionRules
{
    public static bool IsLast(int index, int count) => index + 1 == count;
}
