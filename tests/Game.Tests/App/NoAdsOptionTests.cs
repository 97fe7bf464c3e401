/*
 * Starts the game headless with and without the option, then reads the log to see which ads
 * controller was set up.
 */
using Gravemarch.Cli;
using Gravemarch.Game.Tests.Progress;

namespace Gravemarch.Game.Tests.App;

/// <summary><c>--no-ads</c> reaches the run the launcher makes, and only that run.</summary>
public sealed class NoAdsOptionTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Theory]
    [InlineData(false, "QuillmoorTandemixManager")]
    [InlineData(true, "NullAdsController")]
    public void The_game_started_from_the_command_line_uses_the_bridge_unless_told_no_ads(bool noAds, string backEnd)
    {
        // Each case has its own folder, so the log read below belongs to this run.
        var data = folder.File(noAds ? "off" : "on");
        string[] args = ["--headless", "--frames", "120", "--data-dir", data];
        var options = CommandLine.Parse(noAds ? [.. args, "--no-ads"] : args, out _)!;

        Assert.Equal(0, GameLauncher.Run(options, null, new StringWriter()));

        var log = File.ReadAllText(Path.Combine(data, "logs", "gravemarch.log"));
        Assert.Contains("Quillmoor: Initializing Ads Controller Of Type: " + backEnd, log);
        // Expected in both cases: the option replaces the ads controller and leaves purchases
        // alone.
        Assert.Contains("Quillmoor: Initialized IAP Controller: QuillmoorTandemixManager", log);
    }
}
