namespace Sprinter.Online;

/// <summary>One value sent to a statistic, named as the leaderboard type is ("PlayerHighScore").</summary>
public sealed record StatisticValue(string name, int value);
