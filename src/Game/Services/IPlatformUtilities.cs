namespace Gravemarch.Services;

/// <summary>Questions only the platform can answer.</summary>
public interface IPlatformUtilities
{
    bool IsLocationPermissionGranted();
}
