using Gravemarch.Engine;

namespace Gravemarch.Services;

/// <summary>The desktop has no vibration motor: each haptic is written to the log with its waveform.</summary>
public sealed class LoggedHaptics : IHaptics
{
    public bool IsReady { get; private set; }

    public void Initialize() => IsReady = true;

    public void Release() => IsReady = false;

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
