using Gravemarch.App;

namespace Gravemarch.Game.Tests.App;

public sealed class CommandLineTests
{
    [Fact]
    public void Known_options_are_read_in_both_spellings()
    {
        var o = CommandLine.Parse(["--headless", "--seed", "7", "--data-dir=/tmp/x", "--scene", "Sandbox", "--frames", "30"], out var error);
        Assert.Null(error);
        Assert.NotNull(o);
        Assert.True(o.Headless);
        Assert.Equal((7, "/tmp/x", "Sandbox", 30), (o.Seed, o.DataDir, o.Scene, o.Frames));
    }

    [Theory]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("--seed|many", "--seed needs a whole number")]
    [InlineData("--seed", "--seed needs a whole number")]
    [InlineData("--frames|0", "--frames needs a positive whole number")]
    [InlineData("--data-dir", "--data-dir needs a folder")]
    [InlineData("stray", "unknown option 'stray'")]
    public void Bad_options_are_refused_with_a_message_naming_them(string args, string message)
    {
        Assert.Null(CommandLine.Parse(args.Split('|'), out var error));
        Assert.Equal(message, error);
    }
}
