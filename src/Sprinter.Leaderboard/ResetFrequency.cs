namespace Sprinter.Leaderboard;

public enum ResetFrequency
{
    /// <summary>Periods start on Monday at 00:00 UTC.</summary>
    Weekly = 0,

    /// <summary>Periods start on the 1st of the month at 00:00 UTC.</summary>
    Monthly = 1,
}
