using System.Globalization;

namespace Sprinter.Leaderboard.Tests;

public class PeriodsTests
{
    // (frequency, instant in UTC, expected next reset in UTC)
    public static TheoryData<ResetFrequency, string, string> Edges => new()
    {
        { ResetFrequency.Weekly, "2024-03-04T00:00:00.000", "2024-03-11T00:00:00" }, // a Monday gives the next Monday
        { ResetFrequency.Weekly, "2024-03-04T23:59:59.999", "2024-03-11T00:00:00" },
        { ResetFrequency.Weekly, "2024-03-10T23:59:59.999", "2024-03-11T00:00:00" }, // Sunday, last millisecond
        { ResetFrequency.Weekly, "2024-12-31T10:00:00.000", "2025-01-06T00:00:00" }, // across a year
        { ResetFrequency.Monthly, "2024-01-31T23:59:59.999", "2024-02-01T00:00:00" }, // last day of a month
        { ResetFrequency.Monthly, "2024-02-29T12:00:00.000", "2024-03-01T00:00:00" }, // leap day
        { ResetFrequency.Monthly, "2024-03-01T00:00:00.000", "2024-04-01T00:00:00" }, // first instant of a month
        { ResetFrequency.Monthly, "2024-12-31T23:59:59.999", "2025-01-01T00:00:00" },
        // This week's track: day of the year / 7, so the first week is six days and the last takes the spare days.
        { ResetFrequency.TrackWeek, "2026-01-01T00:00:00.000", "2026-01-07T00:00:00" },
        { ResetFrequency.TrackWeek, "2026-01-06T23:59:59.999", "2026-01-07T00:00:00" },
        { ResetFrequency.TrackWeek, "2026-01-07T00:00:00.000", "2026-01-14T00:00:00" },
        { ResetFrequency.TrackWeek, "2023-12-29T12:00:00.000", "2023-12-30T00:00:00" },
        { ResetFrequency.TrackWeek, "2023-12-31T23:59:59.999", "2024-01-01T00:00:00" }, // days 364-365
        { ResetFrequency.TrackWeek, "2024-12-29T00:00:00.000", "2025-01-01T00:00:00" }, // days 364-366 of a leap year
    };

    static DateTimeOffset Utc(string s) =>
        DateTimeOffset.Parse(s + "Z", CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal);

    // The same instants seen by a server far east and one far west of UTC must give the same edges.
    [Theory]
    [MemberData(nameof(Edges))]
    public void NextResetIsTheSameWhateverTheServersTimeZone(ResetFrequency reset, string instant, string expected)
    {
        foreach (var zone in new[] { "Pacific/Kiritimati", "America/Los_Angeles" })
        {
            var saved = Environment.GetEnvironmentVariable("TZ");
            Environment.SetEnvironmentVariable("TZ", zone);
            TimeZoneInfo.ClearCachedData();
            try
            {
                var utc = Utc(instant);
                var local = TimeZoneInfo.ConvertTime(utc, TimeZoneInfo.Local);
                Assert.Equal(Utc(expected), Periods.NextReset(reset, local));
                Assert.Equal(TimeSpan.Zero, Periods.NextReset(reset, local).Offset);
                // The reset instant itself starts the next period, and the period before it ends a millisecond earlier.
                Assert.NotEqual(Periods.Key(reset, local), Periods.Key(reset, Utc(expected)));
                Assert.Equal(Periods.Key(reset, local), Periods.Key(reset, Utc(expected).AddMilliseconds(-1)));
            }
            finally
            {
                Environment.SetEnvironmentVariable("TZ", saved);
                TimeZoneInfo.ClearCachedData();
            }
        }
    }

    [Fact]
    public void PeriodKeysNameTheFirstDay()
    {
        var t = Utc("2024-03-06T15:00:00.000"); // a Wednesday
        Assert.Equal(20240304, Periods.Key(ResetFrequency.Weekly, t));
        Assert.Equal(20240301, Periods.Key(ResetFrequency.Monthly, t));
        Assert.Equal(20240303, Periods.Key(ResetFrequency.TrackWeek, t)); // day 66, seed 9: the week of days 63 to 69
    }
}
