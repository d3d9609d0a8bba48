namespace Sprinter.Online;

/// <summary>
/// The online game-backend service as the game uses it. Every call returns at once; exactly one of
/// its two handlers runs later, on the main thread (through the engine's main-thread queue):
/// the result on success, or an error report text on any failure. Nothing here throws into the
/// frame loop.
/// </summary>
public interface IGameBackend : IDisposable
{
    /// <summary>True once a login has succeeded and its session is still good.</summary>
    bool IsLoggedIn { get; }

    /// <summary>Whether the service was answering when last asked; cheap, never waits.</summary>
    bool IsReachable { get; }

    /// <summary>Logs in with the custom id; the result is the account id.</summary>
    void Login(string customId, bool createAccount, Action<string> onSuccess, Action<string> onError);

    /// <summary>The result is the display name as the service stored it.</summary>
    void UpdateDisplayName(string displayName, Action<string> onSuccess, Action<string> onError);

    /// <summary>Sends the values; a requestId makes a resend of the same values harmless.</summary>
    void UpdateStatistics(IReadOnlyList<StatisticValue> statistics, Action onSuccess, Action<string> onError, string? requestId = null);

    /// <summary>Positions from start (0 is the top), at most maxCount entries, and the next reset.</summary>
    void GetLeaderboard(string statisticName, int start, int maxCount, Action<LeaderboardPage> onSuccess, Action<string> onError);

    /// <summary>Entries around the account; empty when it has no entry on this leaderboard.</summary>
    void GetLeaderboardAroundPlayer(string statisticName, string accountId, int maxCount,
        Action<IReadOnlyList<LeaderboardEntry>> onSuccess, Action<string> onError);

    /// <summary>
    /// Sends a run of this week's track as its replay file. The server plays it again and answers
    /// with what it computed; a refusal's report says why.
    /// </summary>
    void SubmitReplay(byte[] replay, Action<VerifiedRun> onSuccess, Action<string> onError);
}
