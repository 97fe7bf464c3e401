namespace Gravemarch.Services;

/// <summary>A platform that grants nothing.</summary>
public sealed class NullPlatformUtilities : IPlatformUtilities
{
    public bool IsLocationPermissionGranted() => false;
}
