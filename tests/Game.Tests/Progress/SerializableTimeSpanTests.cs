/*
 * Pins the arithmetic, text form, equality and ordering of SerializableTimeSpan, and the
 * conversion of TimeSpanSerializable to TimeSpan. The theory gets its cases from Arithmetic as
 * factories, so each value is built and changed inside the running test. The facts make their own
 * values, and no state is shared between tests.
 */
using Gravemarch.Progress;

namespace Gravemarch.Game.Tests.Progress;

public class SerializableTimeSpanTests
{
    /// <summary>
    /// Each row pairs a factory with the expected hours:minutes:seconds text. One constructor
    /// argument is total seconds: 3725 is 3600 + 120 + 5, so 1:2:5. Two are minutes and seconds: 61
    /// and 61 carry to 1:2:1. With three, 125 minutes and 3600 seconds add three hours and five
    /// minutes to the one hour, giving 4:5:0.
    /// </summary>
    public static TheoryData<Func<SerializableTimeSpan>, string> Arithmetic => new()
    {
        { () => new SerializableTimeSpan().AddSeconds(125), "0:2:5" },
        { () => new SerializableTimeSpan(0, 59, 55).AddSeconds(10), "1:0:5" },
        { () => new SerializableTimeSpan(2, 59, 50).AddSeconds(10), "3:0:0" },
        { () => new SerializableTimeSpan(0, 0, 59).AddSeconds(0), "0:0:59" },
        { () => new SerializableTimeSpan(3725), "1:2:5" },
        { () => new SerializableTimeSpan(61, 61), "1:2:1" },
        { () => new SerializableTimeSpan(1, 125, 3600), "4:5:0" },
        { () => new SerializableTimeSpan().AddMinutes(59).AddMinutes(1), "1:0:0" },
        { () => new SerializableTimeSpan(0, 30, 0).AddMinutes(150), "3:0:0" },
        { () => new SerializableTimeSpan(1, 5, 9).AddHours(100), "101:5:9" },
    };

    [Theory]
    [MemberData(nameof(Arithmetic))]
    public void Carries_seconds_and_minutes_and_prints_without_leading_zeros(Func<SerializableTimeSpan> make, string expected)
    {
        Assert.Equal(expected, make().ToString());
    }

    [Fact]
    public void Add_operations_change_and_return_the_same_object()
    {
        var span = new SerializableTimeSpan();
        // Assert.Same compares references, so a chain that returned a new object with equal fields
        // would fail here.
        Assert.Same(span, span.AddSeconds(5).AddMinutes(2).AddHours(1));
        Assert.Equal((1, 2, 5), (span.Hours, span.Minutes, span.Seconds));
        Assert.Equal(new TimeSpan(1, 2, 5), span.ToTimeSpan());
    }

    [Fact]
    public void Equal_when_all_three_fields_are_equal()
    {
        var a = new SerializableTimeSpan(1, 2, 3);
        // 62 minutes carry into 1 hour 2 minutes, so b ends with the same fields as a.
        var b = new SerializableTimeSpan(0, 62, 3);
        Assert.True(a == b);
        Assert.False(a != b);
        Assert.True(a.Equals((object)b));
        Assert.Equal(a.GetHashCode(), b.GetHashCode());

        Assert.False(a == new SerializableTimeSpan(1, 2, 4));
        Assert.False(a.Equals(new TimeSpan(1, 2, 3)));
        Assert.False(a.Equals(null));
        Assert.False(a == null);
        // The cast gives the comparison a type, so the operator of SerializableTimeSpan is used
        // with null on both sides.
        Assert.True((SerializableTimeSpan?)null == null);
    }

    [Fact]
    public void Ordering_compares_total_seconds()
    {
        var hour = new SerializableTimeSpan(1, 0, 0);
        var almost = new SerializableTimeSpan(0, 59, 59);

        Assert.True(hour > almost);
        Assert.True(hour >= almost);
        Assert.False(hour < almost);
        Assert.False(hour <= almost);
        Assert.True(almost < hour);
        // 3600 seconds equal the hour exactly, so both inclusive operators hold and the strict one
        // does not.
        Assert.True(hour <= new SerializableTimeSpan(3600));
        Assert.True(hour >= new SerializableTimeSpan(3600));
        Assert.False(hour > new SerializableTimeSpan(3600));
    }

    [Fact]
    public void Delay_value_converts_to_a_time_span_of_all_four_parts()
    {
        // The parts are days, hours, minutes and seconds, and the assignment itself runs the
        // implicit conversion.
        TimeSpan delay = new TimeSpanSerializable(1, 2, 3, 4);

        Assert.Equal(new TimeSpan(1, 2, 3, 4), delay);
        Assert.Equal(TimeSpan.Zero, (TimeSpan)TimeSpanSerializable.Zero);
        Assert.Equal(new TimeSpanSerializable(1, 2, 3, 4), new TimeSpanSerializable(1, 2, 3, 4));
    }
}
