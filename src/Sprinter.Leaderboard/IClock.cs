namespace Sprinter.Leaderboard;

/// <summary>Where the service reads the time; tests put the clock at period edges.</summary>
public interface IClock
{
    DateTimeOffset UtcNow { get; }
}
