namespace Gravemarch.Engine.Content;

/// <summary>
/// Base of designer-made data (catalogues, settings) read from a JSON file: { "type": "AllWorldsData", fields... }.
/// Fields are set like component fields.
/// </summary>
public abstract class DataAsset : Asset
{
    /// <summary>Called after the fields are set; throw a <see cref="FormatException"/> for data that cannot be used.</summary>
    protected internal virtual void OnLoaded()
    {
    }
}
