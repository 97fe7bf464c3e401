using Gravemarch.Engine.Content;

namespace Gravemarch.Services;

/// <summary>The install-attribution SDK's build settings, kept in content rather than in code.</summary>
public sealed class AttributionSettings : DataAsset
{
    public const string PATH = "Settings/Attribution";
    public const int DEV_KEY_LENGTH = 22;

    public string devKey = "";
    public bool isDebug;

    /// <summary>The scene object that receives the SDK's callbacks.</summary>
    public string callbackObjectName = "";

    public static AttributionSettings? Load() => Resources.Load<AttributionSettings>(PATH);

    protected override void OnLoaded()
    {
        // The message names the field, never the value.
        if (!IsValidDevKey(devKey))
            throw new FormatException($"{nameof(devKey)} must be {DEV_KEY_LENGTH} letters and digits");
        if (string.IsNullOrWhiteSpace(callbackObjectName))
            throw new FormatException($"{nameof(callbackObjectName)} must name a scene object");
    }

    public static bool IsValidDevKey(string? key) =>
        key is not null && key.Length == DEV_KEY_LENGTH && key.All(char.IsAsciiLetterOrDigit);
}
