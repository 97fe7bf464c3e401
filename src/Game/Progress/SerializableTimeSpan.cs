/*
 * Accumulates elapsed time in three counters that the play-time routine advances in place and the
 * player record saves. The constructors with arguments and the adders for minutes and seconds
 * share one carry step, so excess seconds become minutes and excess minutes become hours. Values
 * read from JSON bypass that carry; PlayerRecordCheck.Repair brings them into range. Equality
 * compares the counters, while ordering compares a combined total of seconds.
 */
using System.Text.Json.Serialization;

namespace Gravemarch.Progress;

/// <summary>
/// A duration kept as whole hours, minutes and seconds so the save file stays readable. Minutes and
/// seconds carry over at 60; hours have no upper bound.
/// </summary>
public sealed class SerializableTimeSpan : IEquatable<SerializableTimeSpan>
{
    /// <summary>
    /// These field names are the JSON keys, and PlayerDataCodec.ToJson writes them by hand, so a
    /// rename needs both places and stops existing saves from matching.
    /// </summary>
    [JsonInclude, JsonPropertyOrder(1)] internal int _hours;
    [JsonInclude, JsonPropertyOrder(2)] internal int _minutes;
    [JsonInclude, JsonPropertyOrder(3)] internal int _seconds;

    public SerializableTimeSpan()
    {
    }

    public SerializableTimeSpan(int seconds)
    {
        AddSeconds(seconds);
    }

    public SerializableTimeSpan(int minutes, int seconds)
    {
        AddMinutes(minutes);
        AddSeconds(seconds);
    }

    public SerializableTimeSpan(int hours, int minutes, int seconds)
    {
        _hours = hours;
        AddMinutes(minutes);
        AddSeconds(seconds);
    }

    [JsonIgnore]
    public int Hours => _hours;
    [JsonIgnore]
    public int Minutes => _minutes;
    [JsonIgnore]
    public int Seconds => _seconds;

    /// <summary>
    /// The long factors widen before multiplying: 1,000,000 hours, the most Repair keeps, is
    /// 3,600,000,000 seconds, beyond an int.
    /// </summary>
    private long TotalSeconds => _hours * 3600L + _minutes * 60L + _seconds;

    public SerializableTimeSpan AddSeconds(int s)
    {
        var sum = _seconds + s;
        _seconds = sum;
        if (sum < 60)
            return this;
        // With 50 seconds stored and 75 added, the sum of 125 carries 2 minutes and leaves 5
        // seconds.
        _minutes += sum / 60;
        CarryMinutes();
        _seconds = sum % 60;
        return this;
    }

    public SerializableTimeSpan AddMinutes(int m)
    {
        _minutes += m;
        CarryMinutes();
        return this;
    }

    public SerializableTimeSpan AddHours(int h)
    {
        _hours += h;
        return this;
    }

    public TimeSpan ToTimeSpan() => new(_hours, _minutes, _seconds);

    public bool Equals(SerializableTimeSpan? other) =>
        other is not null && _hours == other._hours && _minutes == other._minutes && _seconds == other._seconds;

    public override bool Equals(object? obj) => obj is SerializableTimeSpan other && Equals(other);

    /// <summary>
    /// The hash follows mutable counters, so an instance must not change while it is a key in a
    /// hash table.
    /// </summary>
    public override int GetHashCode() => HashCode.Combine(_hours, _minutes, _seconds);

    public override string ToString() => string.Format("{0}:{1}:{2}", _hours, _minutes, _seconds);

    /// <summary>
    /// A null left side gives no result from Equals, so the answer is then whether the right side
    /// is null too.
    /// </summary>
    public static bool operator ==(SerializableTimeSpan? a, SerializableTimeSpan? b) => a?.Equals(b) ?? b is null;
    public static bool operator !=(SerializableTimeSpan? a, SerializableTimeSpan? b) => !(a == b);
    public static bool operator <(SerializableTimeSpan a, SerializableTimeSpan b) => a.TotalSeconds < b.TotalSeconds;
    public static bool operator <=(SerializableTimeSpan a, SerializableTimeSpan b) => a.TotalSeconds <= b.TotalSeconds;
    public static bool operator >(SerializableTimeSpan a, SerializableTimeSpan b) => a.TotalSeconds > b.TotalSeconds;
    public static bool operator >=(SerializableTimeSpan a, SerializableTimeSpan b) => a.TotalSeconds >= b.TotalSeconds;

    private void CarryMinutes()
    {
        if (_minutes < 60)
            return;
        _hours += _minutes / 60;
        _minutes %= 60;
    }
}
