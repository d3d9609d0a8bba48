namespace Sprinter.Leaderboard.Server.Replays;

/// <summary>
/// The game's own rules, headless: reads a replay file and plays it again. The server decides
/// what a replay may hold and which board it goes on; this only reads and simulates.
/// </summary>
public interface IReplayChecker
{
    /// <summary>The game version whose replays this checker plays.</summary>
    string GameVersion { get; }

    /// <summary>The content version whose replays this checker plays; each has a board of its own.</summary>
    int ContentVersion { get; }

    /// <summary>What the file says, cheaply, before anything is simulated; throws <see cref="ReplayRefused"/> when it cannot be read.</summary>
    ReplaySummary Read(byte[] file);
}
