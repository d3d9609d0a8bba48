namespace Sprinter.Leaderboard;

/// <param name="Verified">Written only with runs the server re-played itself, never by a plain update.</param>
public sealed record StatisticDefinition(string Name, Aggregation Aggregation, ResetFrequency Reset, bool Verified = false);
