namespace Gravemarch.Engine.Content;

/// <summary>A shared resource loaded by path (sprite, sound, text, data). Instantiation keeps the reference.</summary>
public abstract class Asset
{
    public string Path { get; internal set; } = "";

    public override string ToString() => $"{Path} ({GetType().Name})";
}
