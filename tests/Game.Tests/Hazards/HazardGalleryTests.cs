/*
 * Loads a scene whose hazards carry overrides, runs it for half a second and checks that the
 * values reached colliders, sprites, particles and portal links. Named picks a hazard by its
 * object's name, and the headless host owns the scene until Dispose.
 */
using System.Numerics;
using Gravemarch.Engine;
using Gravemarch.Engine.Physics;
using Gravemarch.Hazards;

namespace Gravemarch.Game.Tests.Hazards;

/// <summary>The cold, fire and portal hazards dropped into a scene with a position and a few overrides.</summary>
public sealed class HazardGalleryTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Single throws when no object or more than one has the name, so a renamed or doubled hazard
    /// fails here.
    /// </summary>
    private static T Named<T>(string name) where T : Component
        => SceneObject.FindObjectsOfType<T>().Single(c => c.SceneObject.Name == name);

    [Fact]
    public void Overrides_set_in_scene_data_shape_the_hazards_as_they_appear()
    {
        // Capturing starts before the load, so warnings raised while loading count too.
        using var log = Log.Capture();
        host.LoadScene("HazardGallery2");
        host.RunFor(0.5f);
        Assert.Empty(log.Lines.Where(l => l.Level >= LogLevel.Warning).Select(l => l.Message));

        var freezer = Named<Freezer>("Freezer");
        // A size of 3 gives an offset of 3 / 2 = 1.5 and a cold lifetime of 3 / 1.2 = 2.5.
        Assert.Equal(new Vector2(3f, 0.9f), freezer.triggerCollider!.Size);
        Assert.Equal(new Vector2(1.5f, 0f), freezer.triggerCollider.Offset);
        Assert.Equal(2.5f, freezer.coldEffectParticleSystem!.main.startLifetime.constant, 4);
        Assert.True(freezer.coldEffectParticleSystem.isEmitting);

        var ground = Named<BurningGroundBehaviour>("BurningGround");
        Assert.Equal(6.6f, ground.SpriteRenderer!.size.X, 4);
        Assert.Equal(6f, ground.GetComponent<BoxCollider2D>()!.Size.X, 4);

        var a = Named<PortalBehaviour>("PortalA");
        var b = Named<PortalBehaviour>("PortalB");
        Assert.Same(b.SceneObject, a.exitPortal);
        Assert.Same(a.SceneObject, b.exitPortal);
        Assert.Same(a.GetComponent<PortalVisuals>(), a.portalVisuals);
    }
}
