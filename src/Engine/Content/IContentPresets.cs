namespace Gravemarch.Engine.Content;

/// <summary>
/// A component with named bundles of field values that content picks with "preset": "Name". The preset is
/// applied first; the fields written beside it then override it.
/// </summary>
public interface IContentPresets
{
    IReadOnlyList<string> PresetNames { get; }

    /// <summary>Sets the preset's fields; false when there is no preset of that name.</summary>
    bool ApplyPreset(string name);
}
