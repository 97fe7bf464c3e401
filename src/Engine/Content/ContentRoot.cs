namespace Gravemarch.Engine.Content;

/// <summary>Finds the content folder: the product's content variable, beside the binaries, or up from the working directory.</summary>
public static class ContentRoot
{
    /// <summary>The folder for <paramref name="product"/> (default: the default game's product).</summary>
    public static string Find(ProductInfo? product = null)
    {
        product ??= RuntimeOptions.DefaultGame?.Product ?? ProductInfo.Unnamed;
        var env = Environment.GetEnvironmentVariable(product.ContentVariable);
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
