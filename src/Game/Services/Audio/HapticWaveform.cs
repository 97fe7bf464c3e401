/*
 * Describes a vibration as three parallel arrays, where index i gives a pause, the pulse that
 * follows it and that pulse's strength. For returns shared instances built once, so callers get
 * the same object each time.
 */
namespace Gravemarch.Services;

/// <summary>
/// A vibration as pairs of pause and pulse (milliseconds) with a strength (0..255) per pulse, played once.
/// </summary>
public sealed class HapticWaveform
{
    /// <summary>
    /// Pauses add up to 60 ms and pulses to 180, so DurationMs is 240.
    /// </summary>
    private static readonly HapticWaveform failure = new([0, 20, 20, 20], [40, 40, 80, 20], [120, 120, 255, 40]);
    private static readonly HapticWaveform happy = new(Repeat(80, 8), Repeat(80, 8), Repeat(120, 8));
    private static readonly HapticWaveform mediumImpact = new([0], [40], [120]);

    public HapticWaveform(int[] pausesMs, int[] pulsesMs, int[] strengths)
    {
        // Equal lengths let ToString use a pulse's index on the other two lists.
        if (pausesMs.Length != pulsesMs.Length || pulsesMs.Length != strengths.Length)
            throw new ArgumentException("every pulse needs a pause and a strength");
        // The arrays are kept, not copied, so a caller's later change to them would show here.
        PausesMs = pausesMs;
        PulsesMs = pulsesMs;
        Strengths = strengths;
    }

    public IReadOnlyList<int> PausesMs { get; }

    public IReadOnlyList<int> PulsesMs { get; }

    public IReadOnlyList<int> Strengths { get; }

    public int DurationMs => PausesMs.Sum() + PulsesMs.Sum();

    /// <summary>
    /// The default arm serves MediumImpact and also a value outside the enum.
    /// </summary>
    public static HapticWaveform For(HapticTypes type) => type switch
    {
        HapticTypes.Failure => failure,
        HapticTypes.Happy => happy,
        _ => mediumImpact,
    };

    /// <summary>"pause/pulse@strength" for each pulse, e.g. "0/40@120 20/40@120".</summary>
    public override string ToString()
        => string.Join(" ", PulsesMs.Select((pulse, i) => $"{PausesMs[i]}/{pulse}@{Strengths[i]}"));

    private static int[] Repeat(int value, int count) => Enumerable.Repeat(value, count).ToArray();
}
