/*
 * Stores one animated property as sorted key times beside a flat array of values, and answers what
 * one scalar of it is at a given clip time. The property fixes the channels, the channel count
 * fixes the stride, and sampling uses that stride to find a key's values. Times must ascend,
 * because sampling searches them by halving.
 */
namespace Gravemarch.Engine.Animation;

/// <summary>The keys of one property of one part. Values are stored flat, <see cref="Stride"/> floats a key.</summary>
internal sealed class ClipTrack
{
    public ClipTrack(string path, AnimatedProperty property, KeyInterpolation interpolation, float[] times, float[] values, string?[]? sprites)
    {
        Path = path;
        Property = property;
        // A sprite value is a key index and an active value is a switch, so nothing between two
        // keys has meaning; both hold each key whatever mode was passed in.
        Interpolation = property is AnimatedProperty.Sprite or AnimatedProperty.Active ? KeyInterpolation.Step : interpolation;
        Times = times;
        Values = values;
        Sprites = sprites;
        Channels = ChannelsOf(property);
        // Position has two channels, so its key 3 starts at Values[6], with X there and Y at
        // Values[7].
        Stride = Channels.Length;
    }

    public string Path { get; }

    public AnimatedProperty Property { get; }

    public KeyInterpolation Interpolation { get; }

    public float[] Times { get; }

    public float[] Values { get; }

    /// <summary>Resource paths of a sprite track's keys (a key's value is its index here).</summary>
    public string?[]? Sprites { get; }

    public ChannelKind[] Channels { get; }

    public int Stride { get; }

    public float LastTime => Times.Length == 0 ? 0f : Times[^1];

    public static ChannelKind[] ChannelsOf(AnimatedProperty p) => p switch
    {
        AnimatedProperty.Position => [ChannelKind.PositionX, ChannelKind.PositionY],
        AnimatedProperty.PositionX => [ChannelKind.PositionX],
        AnimatedProperty.PositionY => [ChannelKind.PositionY],
        AnimatedProperty.Rotation => [ChannelKind.Rotation],
        AnimatedProperty.Scale => [ChannelKind.ScaleX, ChannelKind.ScaleY],
        AnimatedProperty.ScaleX => [ChannelKind.ScaleX],
        AnimatedProperty.ScaleY => [ChannelKind.ScaleY],
        AnimatedProperty.Color => [ChannelKind.ColorR, ChannelKind.ColorG, ChannelKind.ColorB, ChannelKind.ColorA],
        AnimatedProperty.Alpha => [ChannelKind.ColorA],
        AnimatedProperty.Sprite => [ChannelKind.Sprite],
        _ => [ChannelKind.Active],
    };

    /// <summary>Component <paramref name="component"/> of the track's value at clip time <paramref name="t"/>.</summary>
    public float Sample(float t, int component)
    {
        var n = Times.Length;
        if (n == 0) return 0f;
        // Times outside the keys hold the first or last value, so the search below starts with t
        // strictly between two keys.
        if (n == 1 || t <= Times[0]) return Values[component];
        if (t >= Times[n - 1]) return Values[(n - 1) * Stride + component];
        var lo = 0;
        var hi = n - 1;
        // Keeps Times[lo] <= t < Times[hi] until the two are neighbours. With times 0, 1, 3 and t
        // = 2, mid is 1, lo becomes 1, and f comes out as (2 - 1) / (3 - 1) = 0.5.
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (Times[mid] <= t) lo = mid;
            else hi = mid;
        }
        var a = Values[lo * Stride + component];
        if (Interpolation == KeyInterpolation.Step) return a;
        var b = Values[hi * Stride + component];
        var span = Times[hi] - Times[lo];
        var f = span > 0f ? (t - Times[lo]) / span : 0f;
        if (Interpolation == KeyInterpolation.Linear) return a + (b - a) * f;
        // Cubic Hermite with tangents through the neighbouring keys; flat at the ends.
        var m0 = lo > 0 ? (b - Values[(lo - 1) * Stride + component]) / (Times[hi] - Times[lo - 1]) * span : 0f;
        // Both tangents are slopes across the neighbouring keys scaled to this span, so unevenly
        // spaced segments meet at a key with the same slope.
        var m1 = hi < n - 1 ? (Values[(hi + 1) * Stride + component] - a) / (Times[hi + 1] - Times[lo]) * span : 0f;
        var f2 = f * f;
        var f3 = f2 * f;
        return (2f * f3 - 3f * f2 + 1f) * a + (f3 - 2f * f2 + f) * m0 + (-2f * f3 + 3f * f2) * b + (f3 - f2) * m1;
    }
}
