/*
 * Holds SeededRandom to the platform's seeded Random, draw for draw, and checks that its state can
 * be saved and replayed. Draws feeds both generators the same mixed sequence, and the last test
 * carries the idea up to scene loading through the shared Rng.
 */
using Gravemarch.Engine;
using Xunit;

namespace Gravemarch.Engine.Tests.Platform;

public sealed class SeededRandomTests
{
    // Every kind of draw the game makes, mixed, so a slip in any of them shifts all that follow.
    private static IEnumerable<double> Draws(Random r)
    {
        var bytes = new byte[3];
        for (var i = 0; i < 400; i++)
        {
            yield return r.Next();
            yield return r.Next(7);
            yield return r.Next(-5, 5);
            // The width of this range does not fit in an int, unlike the small ranges above.
            yield return r.Next(int.MinValue, int.MaxValue);
            yield return r.NextDouble();
            yield return r.NextSingle();
            r.NextBytes(bytes);
            // Packs the three bytes into one number, so 1, 2, 3 gives 197121 and a wrong or
            // swapped byte shows.
            yield return bytes[0] + bytes[1] * 256 + bytes[2] * 65536;
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(-123456)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void Draws_the_same_numbers_as_the_platforms_seeded_random(int seed)
        => Assert.Equal(Draws(new Random(seed)).ToArray(), Draws(new SeededRandom(seed)).ToArray());

    [Fact]
    public void A_restored_state_draws_again_what_followed_it()
    {
        var r = new SeededRandom(42);
        // Draws is lazy and yields seven values a pass, so this stops two values into the
        // fifteenth pass.
        _ = Draws(r).Take(100).ToArray();
        var saved = r.Save();
        var first = Draws(r).Take(300).ToArray();
        r.Restore(saved);
        Assert.Equal(first, Draws(r).Take(300).ToArray());
    }

    [Fact]
    public void A_scene_loaded_with_its_starting_numbers_is_built_from_the_same_draws()
    {
        var dir = Directory.CreateTempSubdirectory("gravemarch-rng-").FullName;
        try
        {
            using var host = new HeadlessHost(RuntimeOptions.ForDirectory(dir, seed: 9));
            var built = new List<float>();
            SceneManager.Register("Dice", _ => built.Add(Rng.Value));
            host.LoadScene("Dice");
            var scene = SceneManager.GetActiveScene();
            // Moves the generator on between loads.
            _ = Rng.Value;
            host.LoadScene("Dice");
            Assert.NotEqual(built[0], built[1]);
            SceneManager.LoadScene("Dice", scene.RandomAtLoad!);
            // The load requested above runs in this step; built[2] does not exist before it.
            host.Step();
            Assert.Equal(built[0], built[2]);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
