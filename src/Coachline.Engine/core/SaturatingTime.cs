namespace Coachline.Engine;

/// <summary>
/// Time arithmetic that stops at the ends of the calendar instead of throwing: a clock set to
/// the last day of year 9999 (a broken battery, a test rig) must not take the game down when
/// an expiry or a retry time is worked out from it.
/// </summary>
public static class SaturatingTime
{
    /// <summary><paramref name="time"/> + <paramref name="span"/>, held at <see cref="DateTime.MinValue"/> or <see cref="DateTime.MaxValue"/>.</summary>
    public static DateTime Plus(this DateTime time, TimeSpan span)
    {
        if (span.Ticks > 0 && time.Ticks > DateTime.MaxValue.Ticks - span.Ticks)
        {
            return new DateTime(DateTime.MaxValue.Ticks, time.Kind);
        }
        if (span.Ticks < 0 && time.Ticks < DateTime.MinValue.Ticks - span.Ticks)
        {
            return new DateTime(DateTime.MinValue.Ticks, time.Kind);
        }
        return time + span;
    }

    /// <summary>The same for a time with an offset; the result keeps the offset where it can.</summary>
    public static DateTimeOffset Plus(this DateTimeOffset time, TimeSpan span)
    {
        // A DateTimeOffset must fit both as UTC and as local time; clamp the UTC instant.
        var utc = time.UtcDateTime.Plus(span);
        long local = utc.Ticks + time.Offset.Ticks;
        if (local > DateTime.MaxValue.Ticks || local < DateTime.MinValue.Ticks)
        {
            return new DateTimeOffset(utc, TimeSpan.Zero);
        }
        return new DateTimeOffset(utc).ToOffset(time.Offset);
    }
}
