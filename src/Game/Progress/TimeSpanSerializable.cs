/*
 * Holds a delay as four separate parts, kept exactly as given, and adds them up only on conversion
 * to a TimeSpan. Nothing carries from one part to the next, so equality and hashing see the stored
 * parts rather than the duration.
 */
using System.Text.Json.Serialization;
using Gravemarch.Engine;

namespace Gravemarch.Progress;

/// <summary>A delay set in data as days, hours, minutes and seconds.</summary>
[Serializable]
public struct TimeSpanSerializable : IEquatable<TimeSpanSerializable>
{
    [SerializeField, JsonInclude, JsonPropertyOrder(1)] private int _days;
    [SerializeField, JsonInclude, JsonPropertyOrder(2)] private int _hours;
    [SerializeField, JsonInclude, JsonPropertyOrder(3)] private int _minutes;
    [SerializeField, JsonInclude, JsonPropertyOrder(4)] private int _seconds;

    public TimeSpanSerializable(int days, int hours, int minutes, int seconds)
    {
        _days = days;
        _hours = hours;
        _minutes = minutes;
        _seconds = seconds;
    }

    public static TimeSpanSerializable Zero => default;

    /// <summary>
    /// The JSON carries the private fields, so this view of one is left out to avoid a second entry
    /// for the same value.
    /// </summary>
    [JsonIgnore]
    public readonly int Days => _days;
    [JsonIgnore]
    public readonly int Hours => _hours;
    [JsonIgnore]
    public readonly int Minutes => _minutes;
    [JsonIgnore]
    public readonly int Seconds => _seconds;

    /// <summary>
    /// The TimeSpan constructor sums the parts, so 90 seconds with the other parts zero becomes 1
    /// minute 30 seconds.
    /// </summary>
    public static implicit operator TimeSpan(TimeSpanSerializable value) =>
        new(value._days, value._hours, value._minutes, value._seconds);

    /// <summary>
    /// Parts must match one by one: 90 seconds differs from 1 minute 30 seconds here, though both
    /// convert to the same TimeSpan.
    /// </summary>
    public readonly bool Equals(TimeSpanSerializable other) =>
        _days == other._days && _hours == other._hours && _minutes == other._minutes && _seconds == other._seconds;

    public override readonly bool Equals(object? obj) => obj is TimeSpanSerializable other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(_days, _hours, _minutes, _seconds);

    public static bool operator ==(TimeSpanSerializable a, TimeSpanSerializable b) => a.Equals(b);
    public static bool operator !=(TimeSpanSerializable a, TimeSpanSerializable b) => !a.Equals(b);
}
