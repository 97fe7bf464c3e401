namespace Gravemarch.Engine.Content;

/// <summary>A text file of content (language files and the like).</summary>
public sealed class TextAsset(string text) : Asset
{
    public string text { get; } = text;
}
