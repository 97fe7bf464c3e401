using System.Runtime;

namespace Gravemarch.Engine.Raylib;

/// <summary>
/// The runtime's record of the methods a window run compiled, kept in the game's cache folder: the next run
/// compiles them on a worker thread as soon as their code loads, ahead of the frame that first calls them (the
/// first death, the win panel), instead of on the game thread in the middle of play.
/// </summary>
public static class JitProfile
{
    public const string FILE = "window.jitprofile";

    /// <summary>Starts recording and, when a profile is there, compiling ahead; a folder that cannot be made costs only that.</summary>
    public static void Start(ProductInfo product)
    {
        var folder = RasterCache.DefaultFolder(product);
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Log.Warning($"The cache folder {folder} cannot be made ({e.Message}); methods are compiled when first used.");
            return;
        }
        // The runtime ignores a damaged profile and one it cannot write.
        ProfileOptimization.SetProfileRoot(folder);
        ProfileOptimization.StartProfile(FILE);
    }
}
