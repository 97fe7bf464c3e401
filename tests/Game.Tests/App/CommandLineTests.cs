/*
 * Checks how the argument list becomes an options object or a single error message. Parse returns
 * options with a null error, or null options with the message, and the tests hold it to both
 * sides. The last test ties the help text to the list of screens, so neither can change alone.
 */
using Gravemarch.Cli;

namespace Gravemarch.Game.Tests.App;

public sealed class CommandLineTests
{
    [Fact]
    public void Known_options_are_read_in_both_spellings()
    {
        // Mixes the two spellings, a value after a space and a value after an equals sign, in one
        // call.
        var o = CommandLine.Parse(["--headless", "--seed", "7", "--data-dir=/tmp/x", "--scene", "Sandbox", "--frames", "30"], out var error);
        Assert.Null(error);
        Assert.NotNull(o);
        Assert.True(o.Headless);
        Assert.Equal((7, "/tmp/x", "Sandbox", 30), (o.Seed, o.DataDir, o.Scene, o.Frames));
    }

    [Fact]
    public void Window_options_are_read()
    {
        // The capital X in the size is deliberate: either case separates width from height.
        var o = CommandLine.Parse(["--window", "768X1024", "--fullscreen", "--screenshot", "/tmp/shot.png", "--frames", "60", "--no-ads"], out var error);
        Assert.Null(error);
        Assert.Equal((768, 1024, true, "/tmp/shot.png", 60, true), (o!.WindowWidth, o.WindowHeight, o.Fullscreen, o.Screenshot, o.Frames, o.NoAds));
        // An empty list is valid and gives the defaults, a 540×960 window with the switches off.
        var d = CommandLine.Parse([], out _)!;
        Assert.Equal((540, 960, false, null, false), (d.WindowWidth, d.WindowHeight, d.Fullscreen, d.Screenshot, d.NoAds));
    }

    /// <summary>
    /// The rows cover missing values, values out of range, unknown names and options that do not go
    /// together. Messages are compared whole, so rewording one, or adding a screen name to the
    /// list, means changing its row too.
    /// </summary>
    [Theory]
    [InlineData("--window|540", "--window needs a size like 540x960")]
    [InlineData("--window|10x10", "--window needs a size like 540x960")]
    [InlineData("--window|-5x900", "--window needs a size like 540x960")]
    [InlineData("--screenshot", "--screenshot needs a file name")]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("--seed|many", "--seed needs a whole number")]
    [InlineData("--seed", "--seed needs a whole number")]
    [InlineData("--frames|0", "--frames needs a positive whole number")]
    [InlineData("--data-dir", "--data-dir needs a folder")]
    [InlineData("stray", "unknown option 'stray'")]
    [InlineData("--no-ads=yes", "--no-ads takes no value")]
    [InlineData("--max-seconds|5", "--max-seconds goes with --replay")]
    [InlineData("--headless|--max-seconds|5|--scene|Gallery", "--max-seconds goes with --replay")]
    [InlineData("--headless|--frame-stats", "--frame-stats measures the window's frames; it does not go with --headless, --solve, --runs, --check or --reset-progress")]
    [InlineData("--frame-stats|--solve|1-2", "--frame-stats measures the window's frames; it does not go with --headless, --solve, --runs, --check or --reset-progress")]
    [InlineData("--show|menu", "--show knows no screen 'menu'; it knows start, title, settings, store, quit, level-select, loading, closing, hud, pause, skins-shop, ad-notice, ad, lose, win, skin-offer, boss-list")]
    [InlineData("--show|pause|--level|1-2", "--show brings its screen up in the window by itself; it does not go with --headless, --level, --replay, --scene, --solve, --runs, --check, --reset-progress or --exit-after-first-frame")]
    [InlineData("--headless|--show|win", "--show brings its screen up in the window by itself; it does not go with --headless, --level, --replay, --scene, --solve, --runs, --check, --reset-progress or --exit-after-first-frame")]
    public void Bad_options_are_refused_with_a_message_naming_them(string args, string message)
    {
        // A bar separates the arguments within a row, so "--seed|many" is passed as two.
        Assert.Null(CommandLine.Parse(args.Split('|'), out var error));
        Assert.Equal(message, error);
    }

    [Fact]
    public void Every_screen_show_brings_up_is_listed_in_the_help_which_the_measuring_tool_reads()
    {
        // The help wraps its lines, so newlines become spaces before the search; otherwise the
        // split would leave them stuck to the names.
        var help = CommandLine.Usage.Replace("\n", " ", StringComparison.Ordinal);
        // Takes the text between "SCREEN: " and the next opening bracket. If the help loses that
        // form the group is empty, and the comparison below fails.
        var listed = System.Text.RegularExpressions.Regex.Match(help, @"SCREEN: ([^(]*)\(").Groups[1].Value
            .Split([',', ' '], StringSplitOptions.RemoveEmptyEntries);
        // The order must match as well as the names.
        Assert.Equal(ScreenTour.Names, listed);
        // Frame statistics and a window size are allowed beside --show, unlike the pairings
        // refused above.
        Assert.Equal("pause", CommandLine.Parse(["--show", "pause", "--frame-stats", "--window", "1280x720"], out _)!.Show);
    }
}
