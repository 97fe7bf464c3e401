namespace Gravemarch.Services;

/// <summary>The device's vibration facility.</summary>
public interface IHaptics
{
    /// <summary>Gets the facility ready before the first haptic.</summary>
    void Initialize();

    void Release();

    /// <summary>Plays a named haptic once, without repetition.</summary>
    void Play(HapticTypes type);
}
