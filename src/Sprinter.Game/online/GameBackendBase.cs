using Sprinter.Engine.Platform;
using Sprinter.Engine.Timing;
using Sprinter.Leaderboard;

namespace Sprinter.Online;

/// <summary>
/// Runs a backend call off the main thread and hands its outcome back through the main-thread
/// queue. Whatever goes wrong becomes the error report: the frame loop only ever sees handlers.
/// </summary>
public abstract class GameBackendBase : IGameBackend
{
    public abstract bool IsLoggedIn { get; }

    public abstract bool IsReachable { get; }

    protected void Run<T>(Func<Task<T>> work, Action<T> onSuccess, Action<string> onError)
    {
        // The outcome goes back to the world that asked, whichever thread finishes the work.
        var main = MainThread.current;
        _ = Task.Run(async () =>
        {
            T result;
            try
            {
                result = await work().ConfigureAwait(false);
            }
            catch (Exception e)
            {
                string report = Describe(e);
                main.Post(() => onError(report));
                return;
            }
            main.Post(() => onSuccess(result));
        });
    }

    /// <summary>The error report text for a failure.</summary>
    protected abstract string Describe(Exception e);

    public abstract void Login(string customId, bool createAccount, Action<string> onSuccess, Action<string> onError);

    public abstract void UpdateDisplayName(string displayName, Action<string> onSuccess, Action<string> onError);

    static readonly LeaderboardOptions s_Limits = new();

    /// <summary>
    /// Sends the values, each call with a request id (made here when none is given), so that a
    /// resend never counts twice. A value above what one update may carry (a long offline total)
    /// is split, or for a best score lowered, and the log says so.
    /// </summary>
    public void UpdateStatistics(IReadOnlyList<StatisticValue> statistics, Action onSuccess, Action<string> onError, string? requestId = null)
    {
        var notes = new List<string>();
        var batches = s_Limits.Batches(statistics.Select(s => new StatisticUpdate(s.name, s.value)).ToList(), notes);
        foreach (var note in notes)
            Log.Info(note);
        string id = requestId ?? Guid.NewGuid().ToString("N");
        Run(async () =>
        {
            for (int i = 0; i < batches.Count; i++)
                await SendStatistics(batches[i], batches.Count == 1 ? id : $"{id[..Math.Min(id.Length, 58)]}.{i}").ConfigureAwait(false);
            return true;
        }, _ => onSuccess(), onError);
    }

    /// <summary>One call's worth of updates; the request id is never null.</summary>
    protected abstract Task SendStatistics(IReadOnlyList<StatisticUpdate> updates, string requestId);

    public abstract void GetLeaderboard(string statisticName, int start, int maxCount, Action<LeaderboardPage> onSuccess, Action<string> onError);

    public abstract void GetLeaderboardAroundPlayer(string statisticName, string accountId, int maxCount,
        Action<IReadOnlyList<LeaderboardEntry>> onSuccess, Action<string> onError);

    public abstract void SubmitReplay(byte[] replay, Action<VerifiedRun> onSuccess, Action<string> onError);

    public abstract void Dispose();

    protected static int ToInt(long v) => v > int.MaxValue ? int.MaxValue : v < int.MinValue ? int.MinValue : (int)v;
}
