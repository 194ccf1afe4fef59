/*
 * Checks that the Plus extension stops at the ends of the calendar, where the framework's own
 * addition throws, for both DateTime and DateTimeOffset. Away from the ends it must match ordinary
 * addition and keep the Kind or the offset.
 */
namespace Coachline.Engine.Tests;

public sealed class SaturatingTimeTests
{
    // Ticks from the end (or the start) of the calendar, the span added, ticks from that end after.
    [Theory]
    [InlineData(true, 10 * TimeSpan.TicksPerSecond, 4 * TimeSpan.TicksPerHour, 0L)]
    [InlineData(true, 0L, TimeSpan.TicksPerSecond, 0L)]
    [InlineData(true, 5 * TimeSpan.TicksPerHour, 4 * TimeSpan.TicksPerHour, TimeSpan.TicksPerHour)]
    [InlineData(false, 10 * TimeSpan.TicksPerSecond, -4 * TimeSpan.TicksPerHour, 0L)]
    [InlineData(false, 5 * TimeSpan.TicksPerHour, -4 * TimeSpan.TicksPerHour, TimeSpan.TicksPerHour)]
    public void A_time_near_an_end_of_the_calendar_stops_there_instead_of_throwing(bool atTheEnd, long fromTheEnd, long span, long expectedFromTheEnd)
    {
        // In the first row the time is 10 s before the end and 4 h is added, so it stops 0 ticks
        // from the end. In the third, 5 h less 4 h leaves 1 h.
        var time = atTheEnd ? new DateTime(DateTime.MaxValue.Ticks - fromTheEnd, DateTimeKind.Local) : new DateTime(DateTime.MinValue.Ticks + fromTheEnd, DateTimeKind.Local);
        long expected = atTheEnd ? DateTime.MaxValue.Ticks - expectedFromTheEnd : DateTime.MinValue.Ticks + expectedFromTheEnd;

        var later = time.Plus(TimeSpan.FromTicks(span));
        // The kind is stripped first because the DateTimeOffset constructor rejects a Local time
        // whose offset differs from the machine's zone.
        var offset = new DateTimeOffset(DateTime.SpecifyKind(time, DateTimeKind.Unspecified), TimeSpan.Zero).Plus(TimeSpan.FromTicks(span));

        Assert.Equal(expected, later.Ticks);
        Assert.Equal(DateTimeKind.Local, later.Kind);
        Assert.Equal(expected, offset.UtcTicks);
    }

    [Fact]
    public void An_offset_time_near_the_end_keeps_its_offset_while_it_fits()
    {
        var time = new DateTimeOffset(2030, 1, 1, 12, 0, 0, TimeSpan.FromHours(2));

        Assert.Equal(time.AddHours(4), time.Plus(TimeSpan.FromHours(4)));
        // DateTimeOffset equality compares the instants and ignores offsets, so the offset needs
        // its own check.
        Assert.Equal(TimeSpan.FromHours(2), time.Plus(TimeSpan.FromHours(4)).Offset);
        Assert.Equal(DateTimeOffset.MaxValue.UtcTicks, DateTimeOffset.MaxValue.AddSeconds(-1).Plus(TimeSpan.FromHours(4)).UtcTicks);
    }
}
