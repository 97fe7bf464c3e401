/*
 * Plays the gallery scene for three seconds, then checks the log, the plants' animations and the
 * dispenser's output. The host owns the scene and is disposed after the test.
 */
using Gravemarch.Engine;
using Gravemarch.Hazards;

namespace Gravemarch.Game.Tests.Hazards;

/// <summary>The plant and ball gallery runs as a real scene: plants bite, balls fly, the dispenser releases its three.</summary>
public sealed class PlantGalleryTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void The_gallery_plays_cleanly()
    {
        // Capturing begins before loading, so a warning during load fails the test as well.
        using var log = Log.Capture();
        host.LoadScene("PlantGallery");
        host.RunFor(3f);
        Assert.Empty(log.Lines.Where(l => l.Level >= LogLevel.Warning).Select(l => l.Message));
        var plants = SceneObject.FindObjectsOfType<PlantBehaviour>();
        Assert.Equal(2, plants.Length);
        Assert.All(plants, p => Assert.NotNull(p.CurrentTrackEntry));
        var dispenser = SceneObject.FindObjectsOfType<BouncyBallDispenser>().Single();
        Assert.Equal(3, dispenser.SceneObject.GetComponentsInChildren<BouncyBallBehaviour>().Length);
        // The ball used as the pattern stays inactive, while three balls sit under the dispenser.
        Assert.False(dispenser.BouncyBallPrefab!.SceneObject.ActiveSelf);
    }
}
