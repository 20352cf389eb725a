/*
 * Pins the text TimeUtil gives for countdowns and Unix stamps, including inputs at and beyond the
 * ends of the range.
 */
using Keepfire.UI;

namespace Keepfire.Tests.UI;

public sealed class TimeUtilTests
{
    /// <summary>
    /// Fractions are cut, not rounded: 59.9 gives 00:59. Hours do not wrap at 24, and negative or
    /// NaN input counts as zero.
    /// </summary>
    [Theory]
    [InlineData(0f, "00:00")]
    [InlineData(59.9f, "00:59")]
    [InlineData(61f, "01:01")]
    [InlineData(3599.99f, "59:59")]
    [InlineData(3600f, "01:00:00")]
    [InlineData(1800f + 3600f * 12 + 5f, "12:30:05")]
    [InlineData(3600f * 123, "123:00:00")]
    [InlineData(-4f, "00:00")]
    [InlineData(float.NaN, "00:00")]
    public void Countdowns_are_mm_ss_under_an_hour_and_hh_mm_ss_above(float seconds, string expected) =>
        Assert.Equal(expected, TimeUtil.GetSimpleFormatTime(seconds));

    /// <summary>
    /// A null format selects the full date and time; a stamp too large for a date is held at the
    /// last second of 9999.
    /// </summary>
    [Theory]
    [InlineData(0L, null, "1970-01-01 00:00:00")]
    [InlineData(1700000000L, null, "2023-11-14 22:13:20")]
    [InlineData(1700000000L, "dd/MM HH:mm", "14/11 22:13")]
    [InlineData(long.MaxValue, null, "9999-12-31 23:59:59")]
    public void Unix_stamps_format_as_UTC(long stamp, string? format, string expected) =>
        Assert.Equal(expected, TimeUtil.FormatTime(stamp, format));
}
