using Gravemarch.Engine;

namespace Gravemarch.Services;

/// <summary>
/// The desktop has no vibration motor: each haptic is written to the log with its waveform. Every user
/// prepares and releases it, so it counts its users.
/// </summary>
public sealed class LoggedHaptics : IHaptics
{
    private int users;

    public bool IsReady => users > 0;

    public void Initialize() => users++;

    public void Release() => users = Math.Max(0, users - 1);

    public void Play(HapticTypes type)
    {
        var wave = HapticWaveform.For(type);
        if (!IsReady)
        {
            Log.Warning($"Haptic {type} asked for before the haptics were ready; skipped");
            return;
        }
        Log.Info($"Haptic {type}: {wave} ({wave.DurationMs} ms)");
    }
}
