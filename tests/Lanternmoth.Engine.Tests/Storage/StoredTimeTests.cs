/*
 * Checks that StoredTime writes a time as text and reads it back under the current culture,
 * keeping whole seconds only. Each test first enters a CultureScope, because both directions
 * depend on the culture in force, and the scope lasts until the test ends.
 */
using Lanternmoth.Engine.Storage;

namespace Lanternmoth.Engine.Tests.Storage;

public sealed class StoredTimeTests
{
    [Fact]
    public void InvariantCultureWritesMonthDayYearAnd24HourClockInWholeSeconds()
    {
        using var culture = new CultureScope("");

        Assert.Equal("03/07/2024 14:05:09", StoredTime.Format(new DateTime(2024, 3, 7, 14, 5, 9, 750)));
    }

    // Cultures with other calendars, 12-hour clocks and right-to-left marks are where a
    // hand-rolled pattern would break.
    [Theory]
    [InlineData("")]
    [InlineData("en-US")]
    [InlineData("de-DE")]
    [InlineData("ja-JP")]
    [InlineData("ko-KR")]
    [InlineData("hi-IN")]
    [InlineData("ar-SA")]
    [InlineData("th-TH")]
    [InlineData("fa-IR")]
    public void TimeReadsBackToTheSecondUnderTheCultureThatWroteIt(string cultureName)
    {
        using var culture = new CultureScope(cultureName);
        foreach (var time in new[] { new DateTime(2024, 3, 7, 14, 5, 9, 750), new DateTime(2031, 12, 31, 0, 0, 0), new DateTime(2025, 1, 1, 23, 59, 59) })
        {
            var text = StoredTime.Format(time);
            // Removes the part below one second, so 14:05:09.750 is expected back as 14:05:09.
            // Truncating matters: rounding would give :10.
            var expected = time.AddTicks(-(time.Ticks % TimeSpan.TicksPerSecond));

            Assert.Equal(expected, StoredTime.Parse(text));
            Assert.True(StoredTime.TryParse(text, out var parsed));
            Assert.Equal(expected, parsed);
        }
    }

    [Theory]
    [InlineData("")]
    [InlineData("yesterday")]
    [InlineData("13/45/2024 25:61:00")]
    public void UnreadableTextFailsEachReaderItsOwnWay(string text)
    {
        // With the culture fixed, 13/45 is read as month 13, day 45, and fails whatever the
        // machine's own settings are.
        using var culture = new CultureScope("");

        Assert.Throws<FormatException>(() => StoredTime.Parse(text));
        Assert.False(StoredTime.TryParse(text, out var parsed));
        Assert.Equal(DateTime.MinValue, parsed);
    }
}
