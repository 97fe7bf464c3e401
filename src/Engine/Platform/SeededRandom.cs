namespace Gravemarch.Engine;

/// <summary>
/// The run's random source: the same numbers as <c>new Random(seed)</c> (so seeds recorded before keep
/// their meaning), but its state can be saved and put back, so a level started again draws exactly what it
/// drew the first time.
/// </summary>
public sealed class SeededRandom : Random
{
    private const int MBIG = int.MaxValue;
    private const int MSEED = 161803398;

    private readonly int[] seeds = new int[56];
    private int inext;
    private int inextp;

    public SeededRandom(int seed)
    {
        var subtraction = seed == int.MinValue ? int.MaxValue : Math.Abs(seed);
        var mj = MSEED - subtraction;
        seeds[55] = mj;
        var mk = 1;
        var ii = 0;
        for (var i = 1; i < 55; i++)
        {
            if ((ii += 21) >= 55) ii -= 55;
            seeds[ii] = mk;
            mk = mj - mk;
            if (mk < 0) mk += MBIG;
            mj = seeds[ii];
        }
        for (var k = 1; k < 5; k++)
        {
            for (var i = 1; i < 56; i++)
            {
                var n = i + 30;
                if (n >= 55) n -= 55;
                seeds[i] -= seeds[1 + n];
                if (seeds[i] < 0) seeds[i] += MBIG;
            }
        }
        inext = 0;
        inextp = 21;
    }

    /// <summary>A copy of where the sequence stands.</summary>
    public State Save() => new((int[])seeds.Clone(), inext, inextp);

    /// <summary>Goes back to a saved point: the numbers drawn after it come again.</summary>
    public void Restore(State state)
    {
        ArgumentNullException.ThrowIfNull(state);
        Array.Copy(state.Seeds, seeds, seeds.Length);
        inext = state.Next;
        inextp = state.NextP;
    }

    public override int Next() => InternalSample();

    public override int Next(int maxValue)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxValue);
        return (int)(Sample() * maxValue);
    }

    public override int Next(int minValue, int maxValue)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan(minValue, maxValue);
        var range = (long)maxValue - minValue;
        return range <= int.MaxValue
            ? (int)(Sample() * range) + minValue
            : (int)((long)(LargeRangeSample() * range) + minValue);
    }

    public override double NextDouble() => Sample();

    public override float NextSingle() => (float)Sample();

    public override void NextBytes(byte[] buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        for (var i = 0; i < buffer.Length; i++) buffer[i] = (byte)InternalSample();
    }

    public override void NextBytes(Span<byte> buffer)
    {
        for (var i = 0; i < buffer.Length; i++) buffer[i] = (byte)InternalSample();
    }

    protected override double Sample() => InternalSample() * (1.0 / MBIG);

    private int InternalSample()
    {
        var a = inext;
        if (++a >= 56) a = 1;
        var b = inextp;
        if (++b >= 56) b = 1;
        var value = seeds[a] - seeds[b];
        if (value == MBIG) value--;
        if (value < 0) value += MBIG;
        seeds[a] = value;
        inext = a;
        inextp = b;
        return value;
    }

    private double LargeRangeSample()
    {
        var result = InternalSample();
        if (InternalSample() % 2 == 0) result = -result;
        double d = result;
        d += int.MaxValue - 1;
        d /= 2.0 * int.MaxValue - 1;
        return d;
    }

    /// <summary>A saved point of the sequence; never changed once made.</summary>
    public sealed class State
    {
        internal State(int[] seeds, int next, int nextP)
        {
            Seeds = seeds;
            Next = next;
            NextP = nextP;
        }

        internal int[] Seeds { get; }

        internal int Next { get; }

        internal int NextP { get; }
    }
}
