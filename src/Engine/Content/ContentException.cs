namespace Gravemarch.Engine.Content;

/// <summary>Stops reading one value; the loader turns it into a located error.</summary>
internal sealed class ContentException(string message) : Exception(message)
{
}
