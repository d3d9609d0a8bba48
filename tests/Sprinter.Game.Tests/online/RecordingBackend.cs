using Sprinter.Online;

namespace Sprinter.Game.Tests.Online;

/// <summary>
/// A backend that answers nothing by itself: each call waits in <see cref="calls"/> until the test
/// completes it, with a result or a failure, in whatever order the test chooses.
/// </summary>
public sealed class RecordingBackend : IGameBackend
{
    public sealed class Call(string kind, string? text, IReadOnlyList<StatisticValue>? statistics, string? requestId, Action<object?> ok, Action<string> fail)
    {
        public string kind { get; } = kind;
        /// <summary>The custom id, display name, statistic name or account id the call carried.</summary>
        public string? text { get; } = text;
        public IReadOnlyList<StatisticValue>? statistics { get; } = statistics;
        public string? requestId { get; } = requestId;
        public void Ok(object? result = null) => ok(result);
        public void Fail(string report) => fail(report);
    }

    public readonly List<Call> calls = new();
    public bool IsLoggedIn { get; set; }
    public bool IsReachable { get; set; } = true;
    public string accountId = "account-1";

    /// <summary>The oldest call not yet completed, which must be of this kind; it leaves the list.</summary>
    public Call Next(string kind)
    {
        Assert.NotEmpty(calls);
        var c = calls[0];
        Assert.Equal(kind, c.kind);
        calls.RemoveAt(0);
        return c;
    }

    public string Kinds => string.Join(" ", calls.Select(c => c.kind));

    public void Login(string customId, bool createAccount, Action<string> onSuccess, Action<string> onError) =>
        calls.Add(new Call("Login", customId, null, null, _ => { IsLoggedIn = true; onSuccess(accountId); }, onError));

    public void UpdateDisplayName(string displayName, Action<string> onSuccess, Action<string> onError) =>
        calls.Add(new Call("UpdateDisplayName", displayName, null, null, r => onSuccess((string?)r ?? displayName.Trim()), onError));

    public void UpdateStatistics(IReadOnlyList<StatisticValue> statistics, Action onSuccess, Action<string> onError, string? requestId = null) =>
        calls.Add(new Call("UpdateStatistics", null, statistics.ToList(), requestId, _ => onSuccess(), onError));

    public void GetLeaderboard(string statisticName, int start, int maxCount, Action<LeaderboardPage> onSuccess, Action<string> onError) =>
        calls.Add(new Call("GetLeaderboard", $"{statisticName} {start} {maxCount}", null, null, r => onSuccess((LeaderboardPage)r!), onError));

    public void GetLeaderboardAroundPlayer(string statisticName, string accountId, int maxCount, Action<IReadOnlyList<LeaderboardEntry>> onSuccess, Action<string> onError) =>
        calls.Add(new Call("GetLeaderboardAroundPlayer", $"{statisticName} {accountId} {maxCount}", null, null,
            r => onSuccess((IReadOnlyList<LeaderboardEntry>?)r ?? Array.Empty<LeaderboardEntry>()), onError));

    /// <summary>The call's text is the replay's length in bytes; its result a <see cref="VerifiedRun"/>.</summary>
    public void SubmitReplay(byte[] replay, Action<VerifiedRun> onSuccess, Action<string> onError) =>
        calls.Add(new Call("SubmitReplay", replay.Length.ToString(System.Globalization.CultureInfo.InvariantCulture), null, null,
            r => onSuccess((VerifiedRun)r!), onError));

    public void Dispose() { }
}
