/*
 * Runs the progress reset against a temporary folder, with the player's answer fed in as text and
 * the output captured. The tests compare the files left behind with what the command says it did.
 */
using Gravemarch.Cli;
using Gravemarch.Game.Tests.Progress;

namespace Gravemarch.Game.Tests.App;

public sealed class ResetProgressCommandTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Parses real arguments, so the option rules apply here too, and hands back the exit code with
    /// the normal output; error output is dropped.
    /// </summary>
    private (int Code, string Output) Run(string answer, params string[] extra)
    {
        var options = CommandLine.Parse(["--reset-progress", "--data-dir", folder.Path, .. extra], out var problem)!;
        Assert.Null(problem);
        var output = new StringWriter();
        var code = ResetProgressCommand.Run(options, new StringReader(answer), output, new StringWriter());
        return (code, output.ToString());
    }

    /// <summary>
    /// Upper and lower case both count as yes. An empty line or the end of input means no, but with
    /// --headless the same empty input removes the files, since nothing is asked.
    /// </summary>
    [Theory]
    [InlineData("", true, "--headless")]
    [InlineData("y\n", true)]
    [InlineData("YES\n", true)]
    [InlineData("\n", false)]
    [InlineData("", false)]
    [InlineData("no\n", false)]
    public void Removes_the_record_and_its_leftovers_but_keeps_damaged_copies(string answer, bool removed, params string[] extra)
    {
        File.WriteAllText(folder.File("userPreferences.dat"), "record");
        File.WriteAllText(folder.File(".userPreferences.dat.4242.tmp"), "half a save");
        File.WriteAllText(folder.File("userPreferences.dat.damaged-20261223-120005"), "old");
        File.WriteAllText(folder.File("levelRecords.json"), "{ \"levels\": {} }");

        var (code, output) = Run(answer, extra);

        Assert.Equal(0, code);
        if (removed)
        {
            // The whole folder is compared, so the damaged copy must be the one file left of the
            // four.
            Assert.Equal(["userPreferences.dat.damaged-20261223-120005"], folder.Names());
            Assert.Contains("Removed " + folder.File("userPreferences.dat") + Environment.NewLine, output);
            Assert.Contains("Removed " + folder.File(".userPreferences.dat.4242.tmp") + Environment.NewLine, output);
            Assert.Contains("Removed " + folder.File("levelRecords.json") + Environment.NewLine, output);
        }
        else
        {
            // Declining still exits with 0, and all four files stay.
            Assert.Equal(4, folder.Names().Length);
            Assert.EndsWith("Nothing removed." + Environment.NewLine, output);
        }
        // The question appears only when --headless was not given.
        Assert.Equal(extra.Length == 0, output.Contains("[y/N]"));
    }

    [Fact]
    public void Says_so_when_there_is_nothing_to_remove()
    {
        var (code, output) = Run("", "--headless");

        Assert.Equal(0, code);
        // The full output is compared, so no question may come before this line.
        Assert.Equal($"No player record in {folder.Path}; nothing to remove.{Environment.NewLine}", output);
    }
}
