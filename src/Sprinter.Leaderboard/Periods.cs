namespace Sprinter.Leaderboard;

/// <summary>
/// Period arithmetic, always in UTC so the server's own time zone never moves an edge.
/// A period is named by the date it starts on, as yyyymmdd.
/// </summary>
public static class Periods
{
    public static DateTimeOffset Start(ResetFrequency reset, DateTimeOffset when)
    {
        var utc = when.UtcDateTime;
        var day = new DateTime(utc.Year, utc.Month, utc.Day, 0, 0, 0, DateTimeKind.Utc);
        return reset switch
        {
            ResetFrequency.Weekly => new DateTimeOffset(day.AddDays(-(((int)day.DayOfWeek + 6) % 7))),
            ResetFrequency.Monthly => new DateTimeOffset(new DateTime(utc.Year, utc.Month, 1, 0, 0, 0, DateTimeKind.Utc)),
            ResetFrequency.TrackWeek => new DateTimeOffset(new DateTime(utc.Year, 1, 1, 0, 0, 0, DateTimeKind.Utc)
                .AddDays(Math.Max(0, WeeklyTrack.Seed(utc) * 7 - 1))),
            _ => throw new ArgumentOutOfRangeException(nameof(reset)),
        };
    }

    /// <summary>The first instant of the next period; a write at that instant already counts there.</summary>
    public static DateTimeOffset NextReset(ResetFrequency reset, DateTimeOffset when)
    {
        var start = Start(reset, when);
        return reset switch
        {
            ResetFrequency.Weekly => start.AddDays(7),
            ResetFrequency.TrackWeek => TrackWeekAfter(start.UtcDateTime),
            _ => start.AddMonths(1),
        };
    }

    // The next block starts on day 7 * (seed + 1) of the year; past the year's end, on 1 January.
    static DateTimeOffset TrackWeekAfter(DateTime start)
    {
        int day = 7 * (WeeklyTrack.Seed(start) + 1);
        var year = new DateTime(start.Year, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        return new DateTimeOffset(day <= (DateTime.IsLeapYear(start.Year) ? 366 : 365) ? year.AddDays(day - 1) : year.AddYears(1));
    }

    public static int Key(ResetFrequency reset, DateTimeOffset when)
    {
        var s = Start(reset, when).UtcDateTime;
        return s.Year * 10000 + s.Month * 100 + s.Day;
    }
}
