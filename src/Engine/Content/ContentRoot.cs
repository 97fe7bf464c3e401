namespace Gravemarch.Engine.Content;

/// <summary>Finds the content folder: GRAVEMARCH_CONTENT, beside the binaries, or up from the working directory.</summary>
public static class ContentRoot
{
    public const string Variable = "GRAVEMARCH_CONTENT";

    public static string Find()
    {
        var env = Environment.GetEnvironmentVariable(Variable);
        if (!string.IsNullOrWhiteSpace(env) && Directory.Exists(env)) return Path.GetFullPath(env);
        var beside = Path.Combine(AppContext.BaseDirectory, "content");
        if (Directory.Exists(Path.Combine(beside, "Settings"))) return beside;
        for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d is not null; d = d.Parent)
        {
            var c = Path.Combine(d.FullName, "content");
            if (Directory.Exists(Path.Combine(c, "Settings"))) return c;
        }
        return beside;
    }
}
