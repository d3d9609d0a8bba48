namespace Sprinter.Leaderboard;

/// <summary>
/// This week's track and its board. The seed is the run option's rule (day of the year divided by
/// seven) taken on the UTC date, so every player, whatever their time zone, runs the same track
/// as the board the server keeps for it. Each content version of the game has a board of its own:
/// a change to the rules makes runs simulate differently, and those must not be ranked together.
/// </summary>
public static class WeeklyTrack
{
    public const string StatisticPrefix = "WeeklyTrack.v";

    public const int k_DaysInAWeek = 7;

    /// <summary>0 to 52; the UTC date of <paramref name="utc"/> is what counts.</summary>
    public static int Seed(DateTime utc) => utc.DayOfYear / k_DaysInAWeek;

    public static int Seed(DateTimeOffset when) => Seed(when.UtcDateTime);

    /// <summary>The board's statistic name for a content version, as the game asks for it.</summary>
    public static string Statistic(int contentVersion) => StatisticPrefix + contentVersion.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Best verified score this track week; written only by checked replays.</summary>
    public static StatisticDefinition Definition(int contentVersion) =>
        new(Statistic(contentVersion), Aggregation.Max, ResetFrequency.TrackWeek, Verified: true);
}
