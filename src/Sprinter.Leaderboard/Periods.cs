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
            _ => throw new ArgumentOutOfRangeException(nameof(reset)),
        };
    }

    /// <summary>The first instant of the next period; a write at that instant already counts there.</summary>
    public static DateTimeOffset NextReset(ResetFrequency reset, DateTimeOffset when)
    {
        var start = Start(reset, when);
        return reset == ResetFrequency.Weekly ? start.AddDays(7) : start.AddMonths(1);
    }

    public static int Key(ResetFrequency reset, DateTimeOffset when)
    {
        var s = Start(reset, when).UtcDateTime;
        return s.Year * 10000 + s.Month * 100 + s.Day;
    }
}
