namespace Gravemarch.Engine;

/// <summary>
/// What a game tells the engine about itself. The engine finds component and data types by name only among the
/// ones listed here (and its own), so nothing is discovered by looking through assemblies.
/// </summary>
public interface IGame
{
    /// <summary>The product's names: data folder, variable, log file.</summary>
    ProductInfo Product { get; }

    /// <summary>The component and data asset types content may name, besides the engine's own.</summary>
    IReadOnlyList<Type> Types { get; }

    /// <summary>The scene a run opens first; it brings up the game's managers in its order.</summary>
    string FirstScene { get; }
}

/// <summary>The names the engine uses for files and settings of the product it runs.</summary>
/// <param name="Name">Shown to the player (the window title).</param>
/// <param name="DataFolder">The folder under the XDG data and config homes.</param>
/// <param name="DataDirVariable">The environment variable naming one folder for data and config.</param>
/// <param name="LogFile">The log file's name in the data folder's "logs".</param>
/// <param name="ContentVariable">The environment variable naming the content folder to use instead of the shipped one.</param>
public sealed record ProductInfo(string Name, string DataFolder, string DataDirVariable, string LogFile, string ContentVariable)
{
    /// <summary>For an engine run without a game (engine tests, tools).</summary>
    public static readonly ProductInfo Unnamed = new("Engine", "Engine", "ENGINE_DATA_DIR", "engine.log", "ENGINE_CONTENT");
}
