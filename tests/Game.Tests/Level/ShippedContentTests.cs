/*
 * Lists the content files on disk and runs the resource check on each as a test case of its own. A
 * new file in the listed folders is covered without a change here, but a new scene must be added
 * by name.
 */
using Gravemarch.Engine;
using Gravemarch.Engine.Content;

namespace Gravemarch.Game.Tests.Level;

/// <summary>Every scene, level and interface template the game room uses loads without a single content error.</summary>
public sealed class ShippedContentTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    public static TheoryData<string> Files()
    {
        var root = ContentRoot.Find();
        var data = new TheoryData<string>();
        foreach (var scene in new[] { "Scenes/Loading", "Scenes/SinglePlayerGameRoom", "Scenes/NewLevelsSoon" }) data.Add(scene);
        foreach (var folder in new[] { "Levels", "Prefabs/UI", "Prefabs/Level", "Prefabs/Terrain" })
        {
            // Sorted, because the order in which a folder is read is not fixed.
            foreach (var file in Directory.EnumerateFiles(Path.Combine(root, folder), "*.json", SearchOption.AllDirectories).Order())
            {
                // Solutions lie beside their levels but are replays, not content to load.
                if (file.EndsWith(".solution.json", StringComparison.Ordinal)) continue;
                var path = Path.GetRelativePath(root, file).Replace('\\', '/')[..^".json".Length];
                data.Add(path);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void Loads_cleanly(string path)
    {
        var errors = host.Runtime.Resources.Check(path);
        Assert.True(errors.Count == 0, string.Join("\n", errors));
    }
}
