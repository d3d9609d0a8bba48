namespace Sprinter.Leaderboard;

public sealed record StatisticDefinition(string Name, Aggregation Aggregation, ResetFrequency Reset);
