/*
 * Checks the arithmetic and text form of SimpleTimeSpan, the hours, minutes and seconds kept in a
 * save. Spans are mostly filled field by field, so that Add also meets values the constructor
 * would have normalised. Add is compared with fixed rows and with a slow second-by-second count,
 * then pushed past the int range.
 */
using Mirrowisp.Game.Persistence;

namespace Mirrowisp.Game.Tests.Persistence;

public class SimpleTimeSpanTests
{
    /// <summary>
    /// Sets the fields directly and skips the constructor, whose carrying would tidy away odd
    /// values such as 75 seconds.
    /// </summary>
    private static SimpleTimeSpan Stored(int h, int m, int s) => new() { hours = h, minutes = m, seconds = s };

    /// <summary>
    /// The added parts are summed to one total before carrying: 1 hour and -1 minute is 3540
    /// seconds, so 5h becomes 5h59m. In the last row, 2147483647 seconds is 596523 hours with 847
    /// seconds over, or 14m07s.
    /// </summary>
    [Theory]
    [InlineData(0, 59, 59, 0, 0, 59, 1, 0, 58)]
    [InlineData(0, 59, 59, 0, 0, 61, 1, 1, 0)]
    [InlineData(3, 2, 1, 0, 0, 0, 3, 2, 1)]       // nothing to add
    [InlineData(3, 2, 1, 0, 0, -5, 3, 2, 1)]      // negative total is ignored
    [InlineData(3, 2, 1, 0, 1, -61, 3, 2, 1)]     // mixed signs totalling -1
    [InlineData(0, 0, 0, 0, 1, -30, 0, 0, 30)]    // mixed signs totalling +30
    [InlineData(5, 0, 0, 1, -1, 0, 5, 59, 0)]
    [InlineData(0, 0, 0, 0, 0, int.MaxValue, 596523, 14, 7)]
    public void Add_CarriesSecondsIntoMinutesAndHours(int h, int m, int s, int ah, int am, int @as, int eh, int em, int es)
    {
        var span = Stored(h, m, s);
        span.Add(ah, am, @as);
        Assert.Equal((eh, em, es), (span.hours, span.minutes, span.seconds));
    }

    public static TheoryData<int, int, int, int> OddStoredValues()
    {
        var data = new TheoryData<int, int, int, int>();
        int[][] starts = [[0, 0, 0], [0, 59, 59], [0, 0, 75], [0, 130, 200], [1, 59, 118], [2, -3, -70], [0, 60, 59]];
        foreach (var start in starts)
            foreach (int seconds in new[] { 1, 2, 59, 60, 61, 119, 3599, 3600, 7322 })
                data.Add(start[0], start[1], start[2], seconds);
        return data;
    }

    [Theory]
    [MemberData(nameof(OddStoredValues))]
    public void Add_MatchesCountingOneSecondAtATime_EvenForOutOfRangeStoredValues(int h, int m, int s, int add)
    {
        // Hand-edited files may hold minutes or seconds of 60 and more, or negative ones.
        var span = Stored(h, m, s);
        span.Add(0, 0, add);

        // The reference carries at most one minute and one hour per tick. From 0h130m200s the
        // first tick gives 1h71m141s, the second 2h12m82s and the third 2h13m23s. Minutes are
        // looked at only when the seconds wrap, so Add must leave 60 minutes standing until then.
        int rh = h, rm = m, rs = s;
        for (int i = 0; i < add; i++)
        {
            rs++;
            if (rs < 60) continue;
            rs -= 60; rm++;
            if (rm >= 60) { rm -= 60; rh++; }
        }
        Assert.Equal((rh, rm, rs), (span.hours, span.minutes, span.seconds));
    }

    [Fact]
    public void Add_OfAHugeTotal_SaturatesHoursInsteadOfOverflowing()
    {
        // The total is about 7.9 million million seconds, or 2.18 thousand million hours. That
        // exceeds int.MaxValue, so the hours stop there while minutes and seconds stay in range.
        var span = Stored(0, 0, 0);
        span.Add(int.MaxValue, int.MaxValue, int.MaxValue);
        Assert.Equal(int.MaxValue, span.hours);
        Assert.InRange(span.minutes, 0, 59);
        Assert.InRange(span.seconds, 0, 59);
    }

    /// <summary>
    /// In the last row 3600 - 3601 leaves -1, and a negative total adds nothing, so the span stays
    /// at zero.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 3725, 1, 2, 5)]
    [InlineData(1, 75, 0, 2, 15, 0)]
    [InlineData(1, 0, -3601, 0, 0, 0)]
    public void Constructor_AddsToZero(int h, int m, int s, int eh, int em, int es)
    {
        var span = new SimpleTimeSpan(h, m, s);
        Assert.Equal((eh, em, es), (span.hours, span.minutes, span.seconds));
    }

    [Theory]
    [InlineData(0, 0, 0, "0h00m00s")]
    [InlineData(12, 10, 5, "12h10m05s")]
    [InlineData(1, 5, 9, "1h05m09s")]
    [InlineData(0, 12, 30, "0h12m30s")]
    [InlineData(0, 9, 10, "0h09m10s")]
    [InlineData(123, 59, 59, "123h59m59s")]
    public void ToString_PadsMinutesAndSecondsButNotHours(int h, int m, int s, string expected)
    {
        Assert.Equal(expected, Stored(h, m, s).ToString());
    }
}
