namespace Sprinter.Leaderboard;

public enum ResetFrequency
{
    /// <summary>Periods start on Monday at 00:00 UTC.</summary>
    Weekly = 0,

    /// <summary>Periods start on the 1st of the month at 00:00 UTC.</summary>
    Monthly = 1,

    /// <summary>
    /// The week of this week's track: the UTC day of the year divided by 7, so periods start on
    /// 1 January and on days 7, 14, ... 364 of the year, and the last one runs to the year's end.
    /// </summary>
    TrackWeek = 2,
}
