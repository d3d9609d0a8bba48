namespace Sprinter.Leaderboard.Stores;

/// <summary>
/// A player's value in one statistic and period. Reached orders ties: it is taken from one
/// increasing sequence each time the value changes, so a smaller one got there first.
/// </summary>
public readonly record struct ScoreRow(string Statistic, int Period, long AccountKey, long Value, long Reached);
