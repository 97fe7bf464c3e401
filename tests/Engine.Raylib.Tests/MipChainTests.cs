namespace Gravemarch.Engine.Raylib.Tests;

/// <summary>
/// Mipmaps made on the CPU must be the ones the GL made before (pictures look the same), laid out as raylib
/// uploads them.
/// </summary>
public sealed class MipChainTests
{
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(2, 1, 2)]
    [InlineData(5, 3, 3)]
    [InlineData(1100, 2000, 11)]
    [InlineData(2048, 2048, 12)]
    public void A_chain_runs_down_to_one_pixel_with_each_side_halved_and_rounded_down(int width, int height, int levels)
    {
        Assert.Equal(levels, MipChain.Levels(width, height));
        var pixels = new byte[width * height * 2];
        new Random(1).NextBytes(pixels);
        var chain = MipChain.Make(pixels, width, height, 2);
        var expected = 0;
        for (int i = 0, w = width, h = height; i < levels; i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) expected += w * h * 2;
        Assert.Equal(expected, chain.Length);
        Assert.Equal(pixels, chain[..pixels.Length]);
    }

    // Values a software GL's linear blit gives (read back from Mesa's llvmpipe): along the rows first, each mean
    // rounded up, so an exact average (64.5 here) is not what comes out.
    [Fact]
    public void An_even_square_is_averaged_along_rows_then_down_with_each_step_rounded()
    {
        byte[] gray = [0, 10, 1, 11, 2, 12, 255, 13];
        Assert.Equal([65, 12], MipChain.Make(gray, 2, 2, 2)[8..]);
    }

    [Fact]
    public void An_odd_side_is_sampled_at_the_half_size_pixel_centres_in_256ths()
    {
        // 3 → 1: the centre pixel alone.
        Assert.Equal([90], MipChain.Make(new byte[] { 0, 90, 180 }, 3, 1, 1)[3..]);
        // 5 → 2 → 1: centres at 0.75 and 3.25, weights 192/256 and 64/256.
        Assert.Equal([75, 50, 63], MipChain.Make(new byte[] { 0, 100, 200, 40, 80 }, 5, 1, 1)[5..]);
    }

    [Fact]
    public void Pixels_that_do_not_fill_the_image_are_refused()
    {
        Assert.Throws<ArgumentException>(() => MipChain.Make(new byte[15], 2, 2, 4));
    }
}
