using System.Numerics;
using Gravemarch.Engine;
using Gravemarch.Engine.Content;
using Gravemarch.Engine.Rendering;

namespace Gravemarch.Game.Tests.Zombies;

/// <summary>Blood lands on what zombies walk on: no drop falls through a floor or hangs under it.</summary>
public sealed class BloodTests : IDisposable
{
    private readonly ZombieWorld world = new();

    public void Dispose() => world.Dispose();

    [Theory]
    [InlineData("Prefabs/Zombies/Effects/Blood")]
    [InlineData("Prefabs/Zombies/Effects/CrushedBlood")]
    public void Drops_stay_on_the_floor_they_fall_on(string template)
    {
        world.Floor(-4f, 4f, 0f);
        var blood = EngineObject.Instantiate(Resources.Load<SceneObject>(template)!, new Vector2(0f, 0.2f));
        var systems = blood.GetComponentsInChildren<ParticleSystem>();
        var lowest = float.MaxValue;
        var live = 0;
        for (var frame = 0; frame < 90; frame++)
        {
            world.Host.Step();
            foreach (var s in systems)
            {
                if (s.particleCount == 0) continue;
                live = Math.Max(live, s.particleCount);
                // The bounds reach one particle size below the lowest centre.
                lowest = MathF.Min(lowest, s.bounds.yMin + s.main.startSize.max);
            }
        }
        Assert.True(live > 10, $"only {live} drops");
        Assert.True(lowest >= -0.02f, $"a drop fell to y {lowest:0.00}, under the floor's top at 0");
    }
}
